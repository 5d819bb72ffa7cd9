// Depth behind the track, in the side's backdrop colours: faint twinkling stars, a hazy range of peaks close to the sky
// behind it, darker towers with a faint lit outline and a few lit windows. The vertex colour's red is the layer's depth
// (0 far, 1 near) and its green a seed for the windows and the twinkle.
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;
uniform vec4 _ViewToWorld;
uniform float _ViewHalfHeight;
uniform float _Time;

float hash(vec2 p)
{
    p = fract(p * vec2(127.1, 311.7));
    p += dot(p, p + 19.19);
    return fract(p.x * p.y);
}

void main()
{
    Shape s = shapeOf();
    float d = shapeDistance(s);
    float cover = coverage(d);
    if (cover <= 0.0)
    {
        discard;
    }

    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    bool up = world.y > 0.0;
    vec3 side = up ? _ColorUp.rgb : _ColorDown.rgb;
    vec3 centre = up ? _ColorCenterUp.rgb : _ColorCenterDown.rgb;
    float t = smoothstep(0.0, 0.85, clamp(abs(world.y) / max(_ViewHalfHeight, 0.001), 0.0, 1.0));
    vec3 sky = mix(centre, side, t);

    if (s.kind == 2.0)
    {
        float twinkle = 0.55 + 0.45 * sin(_Time * (1.5 + fragColor.g * 2.0) + fragColor.g * 40.0);
        finalColor = vec4(mix(centre, vec3(1.0), 0.6), cover * 0.5 * twinkle * fragColor.a);
        return;
    }

    float depth = fragColor.r;
    vec3 body = mix(sky * 1.1 + centre * 0.04, sky * 0.62, depth);
    float rim = exp(max(d, -40.0) / 1.4) * (0.22 + 0.12 * depth);
    vec3 rgb = body + mix(centre, vec3(1.0), 0.25) * rim;

    // Lit windows on the towers (shape 0, the middle layer): a sparse grid of small cells.
    if (s.kind == 0.0)
    {
        vec2 cell = floor(s.p / vec2(7.0, 9.0));
        vec2 inCell = fract(s.p / vec2(7.0, 9.0));
        float lit = step(0.8, hash(cell + fragColor.g * 97.0)) * step(0.3, inCell.x) * step(0.35, inCell.y) * step(inCell.x, 0.75) * step(inCell.y, 0.8);
        rgb += mix(centre, vec3(1.0), 0.3) * 0.45 * lit * step(d, -4.0);
    }

    finalColor = vec4(rgb, cover * fragColor.a);
}
