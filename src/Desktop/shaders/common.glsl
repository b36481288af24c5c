// What every fragment shader of the scene receives: the mesh's interpolated values and the instance's material
// properties, under the names the materials give them.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec3 v_lighting;
in vec3 v_added;
in float v_fog;
flat in vec4 v_color;
flat in vec4 v_emission;
flat in vec4 v_params;
flat in vec4 v_culler;

#define _Color v_color
#define _EmissionColor v_emission
#define _SeeThroughAmount v_params.x
#define _CullerParams v_culler

uniform sampler2D texture0;

out vec4 finalColor;

// Scene-wide values, set once per camera.
uniform vec3 u_lightDir;      // the direction the sun's light travels
uniform vec3 u_toLight;       // the unit vector toward the sun
uniform vec3 u_lightColor;    // colour × intensity
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;
uniform vec3 u_cameraPos;
uniform vec4 u_fogColor;      // rgb, a = 1 when fog is on

// Per material.
uniform float u_transparentPass;

// How much of the surface's own colour the fog leaves (1 where there is no fog: see the vertex shader).
float fogFactor()
{
    return clamp(v_fog, 0.0, 1.0);
}

// Ordered dither threshold in 0..1 for screen-door transparency of opaque surfaces.
float bayer4(vec2 p)
{
    ivec2 i = ivec2(mod(p, 4.0));
    int idx = i.x + i.y * 4;
    int m[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
    return (float(m[idx]) + 0.5) / 16.0;
}

// How much of a surface stays: the see-through amount fades all of it, the culling sphere cuts what lies inside.
float keepAmount(vec3 worldPos, float seeThrough, vec4 culler)
{
    float keep = 1.0 - clamp(seeThrough, 0.0, 1.0);
    if (culler.w > 0.0)
    {
        float d = distance(worldPos, culler.xyz);
        keep *= smoothstep(culler.w * 0.7, culler.w, d);
    }
    return keep;
}
