#version 330
// Texts: the font's coverage in the face colour (the light soul colour of the palette), times the element's colour.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;
uniform vec4 _FaceColor;

void main()
{
    float coverage = texture(texture0, fragTexCoord).a;
    vec4 face = _FaceColor.a > 0.0 ? _FaceColor : vec4(1.0);
    finalColor = vec4(face.rgb, face.a * coverage) * fragColor;
}
