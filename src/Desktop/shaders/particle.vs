#version 330

// Camera-facing particle quads, one instance per particle: the quad's corner is spread along the camera's right
// and up axes, turned by the particle's rotation.
in vec3 vertexPosition;   // the unit quad's corner, x and y in -0.5..0.5
in vec2 vertexTexCoord;

layout(location = 8) in vec4 i_centreSize;    // world centre, width in metres
layout(location = 9) in vec4 i_color;
layout(location = 10) in vec4 i_rotation;     // cos, sin of the angle about the view axis

uniform mat4 u_viewProj;
uniform vec3 u_right;
uniform vec3 u_up;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec2 c = vertexPosition.xy * i_centreSize.w;
    vec2 r = vec2(c.x * i_rotation.x - c.y * i_rotation.y, c.x * i_rotation.y + c.y * i_rotation.x);
    vec3 world = i_centreSize.xyz + u_right * r.x + u_up * r.y;
    fragTexCoord = vertexTexCoord;
    fragColor = i_color;
    gl_Position = u_viewProj * vec4(world, 1.0);
}
