#version 330
// The runner's ring trail, drawn additively: a thin glowing ring in the runner's side colour.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ViewToWorld;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 c = world.y > 0.0 ? _ColorUp : _ColorDown;
    float r = length((uv - 0.5) * 2.0);
    float ring = exp(-pow((r - 0.86) * 10.0, 2.0));
    float a = ring * fragColor.a;
    finalColor = vec4(c.rgb, a);
}
