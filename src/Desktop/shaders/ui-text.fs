#version 330

// A glyph with its shadow and (or) outline in one pass: the copies' ink is sampled beside the glyph's own and
// laid under it as if each copy had been blended over the screen in turn (shadow, then the outline's four copies
// at ±x, ±y of its offset, then the glyph), and the result is blended once.
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 v_outline;
flat in vec4 v_shadow;
flat in vec4 v_offsets;   // outline offset (xy), shadow offset (zw), in atlas coordinates
flat in vec4 v_box;       // the glyph's box in the atlas
uniform sampler2D texture0;
out vec4 finalColor;

// The ink a copy drawn at offset d leaves here: the glyph's coverage at this point less d.
float ink(vec2 d)
{
    return texture(texture0, clamp(fragTexCoord - d, v_box.xy, v_box.zw)).a;
}

void main()
{
    // Premultiplied colour and coverage, built from the bottom copy up.
    vec3 colour = vec3(0.0);
    float cover = 0.0;
#ifdef SHADOW
    float s = v_shadow.a * ink(v_offsets.zw);
    colour = v_shadow.rgb * s;
    cover = s;
#endif
#ifdef OUTLINE
    vec2 o = v_offsets.xy;
    vec2 p = vec2(o.x, -o.y);
    float a = v_outline.a;
    float through = (1.0 - a * ink(o)) * (1.0 - a * ink(p)) * (1.0 - a * ink(-p)) * (1.0 - a * ink(-o));
    float line = 1.0 - through;
    colour = v_outline.rgb * line + colour * through;
    cover = line + cover * through;
#endif
    float fill = fragColor.a * ink(vec2(0.0));
    colour = fragColor.rgb * fill + colour * (1.0 - fill);
    cover = fill + cover * (1.0 - fill);
    finalColor = vec4(colour / max(cover, 1e-4), cover);
}
