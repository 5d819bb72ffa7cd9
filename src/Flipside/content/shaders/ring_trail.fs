// The runner's ring trail and the jump ring, drawn additively: a thin glowing ring in the runner's side colour that
// fades out before the edges of its band.
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ViewToWorld;

void main()
{
    Shape s = shapeOf();
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 c = world.y > 0.0 ? _ColorUp : _ColorDown;
    float r = length((s.uv - 0.5) * 2.0);
    float ring = exp(-pow((r - 0.86) * 10.0, 2.0)) * (1.0 - smoothstep(0.93, 1.0, r)) * smoothstep(0.6, 0.72, r);
    finalColor = vec4(c.rgb, ring * fragColor.a);
}
