// Speed lines, drawn additively: a thin streak in the side's colour, bright at its head (left, the way it travels) and
// fading along its tail and across its width.
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ViewToWorld;

void main()
{
    Shape s = shapeOf();
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec3 c = mix(world.y > 0.0 ? _ColorUp.rgb : _ColorDown.rgb, vec3(1.0), 0.35);
    float along = clamp(s.uv.x, 0.0, 1.0);
    float fade = pow(1.0 - along, 1.5) * smoothstep(0.0, 0.05, along);
    float across = 1.0 - abs(clamp(s.uv.y, 0.0, 1.0) * 2.0 - 1.0);
    float a = fade * across * shapeCoverage(s) * fragColor.a;
    finalColor = vec4(c, a);
}
