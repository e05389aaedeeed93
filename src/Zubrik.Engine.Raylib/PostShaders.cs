namespace Zubrik.Engine.Raylib;

/// <summary>
/// The shaders that turn the offscreen scene into the picture: the bright pass (a 4×4 average of
/// what is bright enough to glow), a gaussian blur in one pass, and the copy to the window with the glow added.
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

    // The nine-weight gaussian, folded into five bilinear taps a side, taken in both directions in one
    // pass (5 × 5 taps): the same kernel as a horizontal then a vertical pass, without the second
    // target, whose switch and wait cost a software renderer more than the taps themselves.
    public const string Blur = Head + """
        uniform vec2 texel;
        const float offsets[3] = float[](0.0, 1.3846154, 3.2307692);
        const float weights[3] = float[](0.2270270, 0.3162162, 0.0702703);
        void main()
        {
            vec3 c = vec3(0.0);
            for (int y = -2; y <= 2; y++)
            {
                float oy = sign(float(y)) * offsets[abs(y)];
                for (int x = -2; x <= 2; x++)
                {
                    float ox = sign(float(x)) * offsets[abs(x)];
                    c += texture(texture0, fragTexCoord + vec2(ox, oy) * texel).rgb * (weights[abs(x)] * weights[abs(y)]);
                }
            }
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
