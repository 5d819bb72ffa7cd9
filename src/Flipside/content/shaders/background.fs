#version 330
// The world's backdrop: each side of the track fades from its centre colour at the track line to its own colour
// towards the edge of the view, with a soft vignette so the runner's lane reads brightest.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;
// world = gl_FragCoord.xy * xy + zw
uniform vec4 _ViewToWorld;
// half the visible height in world units
uniform float _ViewHalfHeight;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    float reach = max(_ViewHalfHeight, 0.001);
    float d = clamp(abs(world.y) / reach, 0.0, 1.0);
    float t = smoothstep(0.0, 0.85, d);
    vec4 c = world.y > 0.0 ? mix(_ColorCenterUp, _ColorUp, t) : mix(_ColorCenterDown, _ColorDown, t);
    float vx = uv.x * 2.0 - 1.0;
    c.rgb *= 1.0 - 0.18 * vx * vx * (1.0 - t);
    finalColor = vec4(c.rgb, 1.0) * fragColor;
}
