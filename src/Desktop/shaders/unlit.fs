#version 330

in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform float _SeeThroughAmount;
uniform vec4 _CullerParams;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _Color;
    vec3 color = albedo.rgb + _EmissionColor.rgb;
    float keep = keepAmount(fragWorldPos, _SeeThroughAmount, _CullerParams);
    float alpha = albedo.a;
    if (u_transparentPass > 0.5) alpha *= keep;
    else if (keep < 0.999 && keep <= bayer4(gl_FragCoord.xy)) discard;
    color = mix(u_fogColor.rgb, color, fogFactor(fragWorldPos));
    finalColor = vec4(color, alpha);
}
