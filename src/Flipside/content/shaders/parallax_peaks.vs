#version 330
// The far range of peaks behind the track, opaque and coloured per vertex so it costs no more than a plain fill: a
// haze a little lighter than the sky behind it, lighter still near the track line. The host sends each peak as one
// triangle whose texture coordinates carry its world height, and the colour's alpha its side (1 above the track).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;
uniform float _ViewHalfHeight;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    float reach = max(_ViewHalfHeight, 0.001);
    float t = smoothstep(0.0, 0.85, clamp(abs(vertexTexCoord.y) / reach, 0.0, 1.0));
    bool up = vertexColor.a > 0.5;
    vec3 side = up ? _ColorUp.rgb : _ColorDown.rgb;
    vec3 centre = up ? _ColorCenterUp.rgb : _ColorCenterDown.rgb;
    vec3 sky = mix(centre, side, t);
    fragColor = vec4(sky * 1.12 + centre * 0.05, 1.0);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
