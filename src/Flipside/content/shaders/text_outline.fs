// Outlined texts in one pass: their glyph pages hold the face's coverage in alpha and the outline's (the glyphs grown
// by the outline's width and moved by its drop) in the colour channels. The face is laid over the outline.
uniform sampler2D texture0;
uniform vec4 _OutlineColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    float face = texel.a * fragColor.a;
    float edge = texel.r * _OutlineColor.a * (1.0 - face);
    float alpha = face + edge;
    vec3 rgb = alpha > 0.0 ? (fragColor.rgb * face + _OutlineColor.rgb * edge) / alpha : vec3(0.0);
    finalColor = vec4(rgb, alpha);
}
