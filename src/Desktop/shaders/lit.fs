#version 330

#include "common.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
    vec3 n = normalize(fragNormal);
    vec3 toLight = -normalize(u_lightDir);

    // Wrapped diffuse keeps the shadow side soft instead of black.
    float ndl = dot(n, toLight);
    float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
    vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);

    // Cheap contact darkening: sides and undersides get darker toward the ground; upward faces stay bright.
    float ao = mix(0.5, 1.0, smoothstep(0.0, 1.6, fragWorldPos.y));
    ao = mix(ao, 1.0, clamp(n.y, 0.0, 1.0));

    vec3 viewDir = normalize(u_cameraPos - fragWorldPos);
    vec3 halfDir = normalize(toLight + viewDir);
    float specular = pow(max(dot(n, halfDir), 0.0), 24.0) * 0.12 * step(0.0, ndl);
    float rim = pow(1.0 - clamp(dot(n, viewDir), 0.0, 1.0), 3.0) * 0.12;

    vec3 color = albedo.rgb * (ambient * ao + u_lightColor * diffuse * mix(0.65, 1.0, ao));
    color += u_lightColor * specular + u_ambientSky * rim;
    color += _EmissionColor.rgb;

    float keep = keepAmount(fragWorldPos, _SeeThroughAmount, _CullerParams);
    float alpha = albedo.a;
    if (u_transparentPass > 0.5) alpha *= keep;
    else if (keep < 0.999 && keep <= bayer4(gl_FragCoord.xy)) discard;

    color = mix(u_fogColor.rgb, color, fogFactor(fragWorldPos));
    finalColor = vec4(color, alpha);
}
