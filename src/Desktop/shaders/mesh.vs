#version 330

// Shared by every mesh shader. Meshes are drawn instanced: each instance brings its model matrix (as four rows of
// the engine's row-vector matrix, which are the columns of the column-vector one) and its material properties
// (the material's values or the renderer's own overrides). Lighting that varies slowly over a low-poly surface is
// worked out here, per vertex, so the per-pixel work stays small on a software rasteriser.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

layout(location = 8) in vec4 i_model0;
layout(location = 9) in vec4 i_model1;
layout(location = 10) in vec4 i_model2;
layout(location = 11) in vec4 i_model3;
layout(location = 12) in vec4 i_color;
layout(location = 13) in vec4 i_emission;
layout(location = 14) in vec4 i_params;   // x: see-through amount
layout(location = 15) in vec4 i_culler;   // culling sphere: centre, radius (0: none)

uniform mat4 u_viewProj;
uniform vec4 _MainTex_ST;
uniform float _WorldUVTile;   // metres per texture tile in world space, 0: the mesh's own coordinates
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;
uniform vec3 u_cameraPos;
uniform vec4 u_fogColor;      // rgb, a = 1 when fog is on
uniform vec4 u_fogParams;     // mode (1 linear, 2 exp, 3 exp²), start, end, density

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec3 v_lighting;   // multiplies the albedo
out vec3 v_added;      // specular, rim light and the lit shader's emission
out float v_fog;       // the fog factor before clamping (how much of the surface's own colour stays)
flat out vec4 v_color;
flat out vec4 v_emission;
flat out vec4 v_params;
flat out vec4 v_culler;

void main()
{
    mat4 model = mat4(i_model0, i_model1, i_model2, i_model3);
    vec4 world = model * vec4(vertexPosition, 1.0);
    // Normals go through the cofactor matrix, so non-uniform scales keep them square to the surface.
    mat3 m = mat3(model);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    float handed = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
    vec3 n = normalize(cof * vertexNormal * handed);

    fragWorldPos = world.xyz;
    fragNormal = n;
    // Ground pieces map their texture in world space: where two pieces overlap they show the very same pixels
    // (no flicker, no seam), and the pattern's scale does not depend on the size of the piece.
    vec2 uv = vertexTexCoord;
    if (_WorldUVTile > 0.0) uv = (abs(n.y) > 0.5 ? world.xz : vec2(world.x + world.z, world.y)) / _WorldUVTile;
    fragTexCoord = uv * _MainTex_ST.xy + _MainTex_ST.zw;
    v_color = i_color;
    v_emission = i_emission;
    v_params = i_params;
    v_culler = i_culler;

    // Wrapped diffuse keeps the shadow side soft instead of black.
    vec3 toLight = -normalize(u_lightDir);
    float ndl = dot(n, toLight);
    float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
    vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
    // Cheap contact darkening: sides and undersides get darker toward the ground; upward faces stay bright.
    float ao = mix(0.5, 1.0, smoothstep(0.0, 1.6, world.y));
    ao = mix(ao, 1.0, clamp(n.y, 0.0, 1.0));
    v_lighting = ambient * ao + u_lightColor * diffuse * mix(0.65, 1.0, ao);

    vec3 viewDir = normalize(u_cameraPos - world.xyz);
    vec3 halfDir = normalize(toLight + viewDir);
    float specular = pow(max(dot(n, halfDir), 0.0), 24.0) * 0.12 * step(0.0, ndl);
    float rim = pow(1.0 - clamp(dot(n, viewDir), 0.0, 1.0), 3.0) * 0.12;
    v_added = u_lightColor * specular + u_ambientSky * rim + i_emission.rgb;

    gl_Position = u_viewProj * world;
    // Linear fog by the view depth (the clip w), which varies linearly over a triangle: interpolated, it is exact
    // at every pixel, and the pixel has only a clamp left to do, with no branch on the fog's mode (a software
    // rasteriser runs both sides of a branch). Exponential fog is worked out here per vertex and interpolated.
    float depth = gl_Position.w;
    float fogDepth = u_fogParams.w * depth;
    if (u_fogColor.a < 0.5) v_fog = 1.0;
    else if (u_fogParams.x < 1.5) v_fog = (u_fogParams.z - depth) / max(u_fogParams.z - u_fogParams.y, 0.0001);
    else v_fog = u_fogParams.x < 2.5 ? exp(-fogDepth) : exp(-fogDepth * fogDepth);
}
