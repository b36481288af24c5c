#version 330

// The interface's quads, in window pixels (y down); z is the scene camera's clip depth for quads tested against it.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform vec2 u_screen;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = vec4(vertexPosition.x / u_screen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / u_screen.y * 2.0, vertexPosition.z, 1.0);
}
