#version 330

#include "common.glsl"

void main()
{
#ifdef TEXTURED
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
#else
    // Without a texture of its own the surface needs no sample at all (a software rasteriser's dearest work).
    vec4 albedo = _Color;
#endif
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
