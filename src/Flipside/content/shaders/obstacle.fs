// Obstacles: a dark core in the side's obstacle colour (light above the track, dark below) inside an outline that
// burns in the obstacle colour and glows in the side's glow colour, pulsing slightly so spikes read as danger at speed.
uniform vec4 _LightColor;
uniform vec4 _LightGlowColor;
uniform vec4 _DarkColor;
uniform vec4 _DarkGlowColor;
uniform vec4 _ViewToWorld;
uniform float _Time;
uniform float _Calm;
uniform float _Outline;

void main()
{
    Shape s = shapeOf();
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    bool up = world.y > 0.0;
    vec4 core = up ? _LightColor : _DarkColor;
    vec4 glow = up ? _LightGlowColor : _DarkGlowColor;

    // Depth inside the outline, in pixels and as a fraction of the shape's smaller side.
    float outline = shapeDistance(s);
    float d = max(-outline, 0.0) / max(min(s.pixels.x, s.pixels.y), 1.0);
    float line = 1.0 - smoothstep(0.05, 0.1, d);
    float inner = exp(-d * 9.0);
    float pulse = 0.85 + 0.15 * sin(_Time * 5.0 + world.x * 0.7) * (1.0 - _Calm);
    vec3 rgb = core.rgb * 0.35 + glow.rgb * inner * 0.6 * pulse;
    rgb = mix(rgb, mix(core.rgb, vec3(1.0), 0.25), line);

    // High contrast: a solid fill in the obstacle colour inside a thick black rim, so an obstacle reads by its shape
    // and its edge against the track and the background, in any colour vision and in greyscale.
    float rim = 1.0 - smoothstep(0.11, 0.14, d);
    rgb = mix(rgb, mix(core.rgb, vec3(0.0), rim), _Outline);
    finalColor = vec4(rgb, core.a * coverage(outline)) * fragColor;
}
