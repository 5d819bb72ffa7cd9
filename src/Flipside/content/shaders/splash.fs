#version 330
// The splash behind the menus: the two background colours split at the middle, with a radial bloom of the centre colours.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 p = uv * 2.0 - 1.0;
    bool up = p.y < 0.0;
    float r = clamp(length(vec2(p.x * 1.6, p.y)), 0.0, 1.0);
    float t = smoothstep(0.0, 1.0, r);
    vec4 c = up ? mix(_ColorCenterUp, _ColorUp, t) : mix(_ColorCenterDown, _ColorDown, t);
    finalColor = vec4(c.rgb, 1.0) * fragColor;
}
