#version 330

// Life spheres: a soft translucent body, a bright fresnel rim and a glowing ring where the sphere meets the ground.
#include "common.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 viewDir = normalize(u_cameraPos - fragWorldPos);
    float facing = abs(dot(n, viewDir));
    float fresnel = pow(1.0 - facing, 2.6);
    float groundRing = 1.0 - smoothstep(0.0, 0.45, fragWorldPos.y);

    vec3 base = _Color.rgb;
    vec3 rimColor = mix(base, vec3(1.0), 0.4);
    float light = clamp(dot(n, -normalize(u_lightDir)) * 0.5 + 0.5, 0.0, 1.0);

    vec3 color = base * (0.75 + 0.25 * light) + rimColor * (fresnel * 1.4 + groundRing * 0.8);
    color += _EmissionColor.rgb;
    float alpha = clamp(_Color.a * 0.6 + fresnel * 0.85 + groundRing * 0.45, 0.0, 1.0);
    alpha *= keepAmount(fragWorldPos, _SeeThroughAmount, _CullerParams);

    color = mix(u_fogColor.rgb, color, fogFactor());
    finalColor = vec4(color, alpha);
}
