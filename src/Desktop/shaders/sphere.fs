#version 330

// Life spheres: a soft translucent body, a bright fresnel rim and a glowing ring where the sphere meets the ground.
// They cover much of the screen twice (inside, then the near side), so every operation per pixel counts.
#include "common.glsl"

void main()
{
    vec3 toEye = u_cameraPos - fragWorldPos;
    // One reciprocal square root serves the normal's length and the view vector's.
    float normalScale = inversesqrt(dot(fragNormal, fragNormal));
    float facing = abs(dot(fragNormal, toEye)) * normalScale * inversesqrt(dot(toEye, toEye));
    // (1 - facing)^2.5 from a square root: a software rasteriser works pow out from a logarithm and an exponential.
    float edge = max(1.0 - facing, 0.0);
    float fresnel = edge * edge * sqrt(edge);
    float groundRing = 1.0 - smoothstep(0.0, 0.45, fragWorldPos.y);

    vec3 base = _Color.rgb;
    vec3 rimColor = mix(base, vec3(1.0), 0.4);
    float light = clamp(dot(fragNormal, u_toLight) * normalScale * 0.5 + 0.5, 0.0, 1.0);

    vec3 color = base * (0.75 + 0.25 * light) + rimColor * (fresnel * 1.4 + groundRing * 0.8);
    color += _EmissionColor.rgb;
    float alpha = clamp(_Color.a * 0.6 + fresnel * 0.85 + groundRing * 0.45, 0.0, 1.0);
#ifdef CUTOUT
    alpha *= keepAmount(fragWorldPos, _SeeThroughAmount, _CullerParams);
#endif

    color = mix(u_fogColor.rgb, color, fogFactor());
    finalColor = vec4(color, alpha);
}
