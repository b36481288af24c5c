#version 330

#include "common.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
    vec3 color = albedo.rgb + _EmissionColor.rgb;
    float alpha = albedo.a;
#ifdef CUTOUT
    float keep = keepAmount(fragWorldPos, _SeeThroughAmount, _CullerParams);
    if (u_transparentPass > 0.5) alpha *= keep;
    else if (keep < 0.999 && keep <= bayer4(gl_FragCoord.xy)) discard;
#endif
    color = mix(u_fogColor.rgb, color, fogFactor());
    finalColor = vec4(color, alpha);
}
