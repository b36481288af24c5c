#version 330

// The interface's quads, in window pixels (y down); z is the scene camera's clip depth for quads tested against it.
// Glyph quads may bring their shadow and outline (ui-text.fs).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
layout(location = 8) in vec4 vertexOutline;
layout(location = 9) in vec4 vertexShadow;
layout(location = 10) in vec4 vertexOffsets;
layout(location = 11) in vec4 vertexBox;

uniform vec2 u_screen;

out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec4 v_outline;
flat out vec4 v_shadow;
flat out vec4 v_offsets;
flat out vec4 v_box;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    v_outline = vertexOutline;
    v_shadow = vertexShadow;
    v_offsets = vertexOffsets;
    v_box = vertexBox;
    gl_Position = vec4(vertexPosition.x / u_screen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / u_screen.y * 2.0, vertexPosition.z, 1.0);
}
