#version 330
// The glass between a track piece's two running faces, where platform.fs draws one flat tint that fades linearly
// towards the faces: coloured per vertex here, so that it costs what a plain blended fill costs. The texture
// coordinates run from 0 to 1 across the piece, as platform.fs sees them; the host sends only the rows and columns
// that hold no line (its face rows and end caps it draws with platform.fs).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    float ey = min(vertexTexCoord.y, 1.0 - vertexTexCoord.y);
    fragColor = vec4(vertexColor.rgb * (0.12 + 0.08 * (1.0 - ey * 2.0)), 0.55 * vertexColor.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
