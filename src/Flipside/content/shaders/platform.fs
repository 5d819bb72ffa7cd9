#version 330
// Track pieces: a bright edge along the running face with the body fading into the background behind it.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    float ey = min(fragTexCoord.y, 1.0 - fragTexCoord.y);
    float ex = min(fragTexCoord.x, 1.0 - fragTexCoord.x);
    float edge = 1.0 - smoothstep(0.0, 0.18, min(ey, ex * 4.0));
    vec3 rgb = fragColor.rgb * (0.45 + 0.75 * edge);
    finalColor = vec4(rgb, fragColor.a);
}
