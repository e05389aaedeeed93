namespace Zubrik.Engine.Raylib;

/// <summary>
/// The shaders that turn the offscreen scene into the picture: the bright pass (a 4×4 average of
/// what is bright enough to glow), a separable blur, and the copy to the window with the glow added.
/// </summary>
internal static class PostShaders
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    // Four bilinear taps a texel off the centre average a 4×4 block of the full-size scene.
    public const string Bright = Head + """
        uniform vec2 texel;
        uniform float threshold;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb;
            c *= 0.25;
            // Only what passes the threshold glows, so pale surfaces stay put and saturated lights bleed.
            finalColor = vec4(max(c - vec3(threshold), 0.0) / (1.0 - threshold), 1.0);
        }
        """;

    // Nine gaussian weights folded into five bilinear taps along "step".
    public const string Blur = Head + """
        uniform vec2 step;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270;
            c += texture(texture0, fragTexCoord + step * 1.3846154).rgb * 0.3162162;
            c += texture(texture0, fragTexCoord - step * 1.3846154).rgb * 0.3162162;
            c += texture(texture0, fragTexCoord + step * 3.2307692).rgb * 0.0702703;
            c += texture(texture0, fragTexCoord - step * 3.2307692).rgb * 0.0702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    // The scene is opaque whatever its alpha channel gathered from transparent draws.
    public const string Copy = Head + """
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    public const string Composite = Head + """
        uniform sampler2D bloom;
        uniform float strength;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            vec3 glow = texture(bloom, fragTexCoord).rgb * strength;
            finalColor = vec4(scene + glow, 1.0);
        }
        """;
}
