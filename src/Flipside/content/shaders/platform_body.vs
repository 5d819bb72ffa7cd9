#version 330
// The flat rows of a track piece, where platform.fs draws one colour that changes linearly across the piece: the glass
// between its two running faces and the solid middle of each face's line. Coloured per vertex here, so they cost what
// a plain blended fill costs. The texture coordinates run from 0 to 1 across the piece, as platform.fs sees them, with
// 2 added along the piece on a line's vertices; the host sends only these rows, and draws the smoothed edges, the
// lines' fading sides and the end caps with platform.fs.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    float ey = min(vertexTexCoord.y, 1.0 - vertexTexCoord.y);
    float line = vertexTexCoord.x > 1.5 ? 1.0 : 0.0;
    vec3 rgb = vertexColor.rgb * (0.12 + 0.08 * (1.0 - ey * 2.0)) + vertexColor.rgb * line * 1.05;
    fragColor = vec4(rgb, max(0.55, line) * vertexColor.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
