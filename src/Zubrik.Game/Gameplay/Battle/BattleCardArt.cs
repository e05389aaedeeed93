using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>The pieces the battle screens share: a round avatar with its flag badge, and the default pictures drawn in code.</summary>
public static class BattleCardArt
{
    public const string MaskName = "avatar_mask";
    public const string AvatarName = "avatar";
    public const string FlagName = "cn";

    public static readonly Color PlayerScore = new(255 / 255f, 141 / 255f, 0f, 1f);
    public static readonly Color OpponentScore = new(34 / 255f, 93 / 255f, 191 / 255f, 1f);

    /// <summary>"avatar_mask" with its round "avatar" and the flag badge "cn" at its lower right.</summary>
    public static (Node Mask, Image Avatar, Image Flag) Avatar(Node parent, float size, Vector2 anchor, Vector2 position)
    {
        var mask = UiKit.Rect(parent, MaskName, anchor, new Vector2(size), position);
        var ring = mask.AddComponent<Image>();
        ring.Color = Color.White;
        ring.CornerRadius = size / 2f;
        ring.ShadowColor = Palette.Shadow.WithAlpha(0.35f);
        ring.ShadowBlur = 10f;
        ring.ShadowOffset = new Vector2(0, 4);
        ring.RaycastTarget = false;
        var inner = size - 8f;
        var avatar = UiKit.Rect(mask, AvatarName, new Vector2(0.5f), new Vector2(inner)).AddComponent<Image>();
        avatar.CornerRadius = inner / 2f;
        avatar.Sprite = DefaultAvatar();
        avatar.RaycastTarget = false;
        var flagSize = new Vector2(size * 0.46f, size * 0.32f);
        var flag = UiKit.Rect(mask, FlagName, new Vector2(1f, 1f), flagSize, new Vector2(-flagSize.X * 0.35f, -flagSize.Y * 0.3f)).AddComponent<Image>();
        flag.CornerRadius = 5f;
        flag.OutlineColor = Color.White;
        flag.OutlineWidth = 2.5f;
        flag.RaycastTarget = false;
        flag.Node.SetActive(false);
        return (mask, avatar, flag);
    }

    /// <summary>Shows <paramref name="flag"/> with <paramref name="picture"/>, the neutral flag for the local player without one, else hides it.</summary>
    public static void ShowFlag(Image flag, Texture? picture, bool local)
    {
        var sprite = picture ?? (local ? DefaultFlag() : null);
        flag.Sprite = sprite;
        flag.Node.SetActive(sprite is not null);
    }

    /// <summary>A silhouette on a violet-blue disc, for players without a picture.</summary>
    public static Texture DefaultAvatar() => Cached("Battle/default_avatar", 96, 96, (u, v) =>
    {
        var bg = Mix(Palette.Blue, Palette.Violet, v);
        var head = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.4f)) - 0.17f;
        var body = Vector2.Distance(new Vector2(u, v * 0.8f), new Vector2(0.5f, 0.9f)) - 0.3f;
        return MathF.Min(head, body) < 0 ? Palette.PaperShade : bg;
    });

    /// <summary>The flag of a player whose country is unknown: a plain globe on sea blue, belonging to no country.</summary>
    public static Texture DefaultFlag() => Cached("Battle/default_flag", 60, 40, (u, v) =>
    {
        var p = new Vector2((u - 0.5f) * 1.5f, v - 0.5f);
        var r = p.Length();
        if (r > 0.36f) return Mix(Palette.Blue, Palette.BlueDeep, v);
        // Two meridians and the equator over a light globe.
        var line = MathF.Abs(p.Y) < 0.03f || MathF.Abs(MathF.Abs(p.X) - 0.16f * MathF.Sqrt(MathF.Max(0, 1 - p.Y * p.Y / 0.13f))) < 0.03f || MathF.Abs(p.X) < 0.03f;
        return line ? Palette.BlueDeep : Palette.Paper;
    });

    private static Texture Cached(string name, int w, int h, Func<float, float, Color> paint)
    {
        var cache = EngineHost.RequireCurrent().Services.GetOrCreate(() => new Dictionary<string, Texture>(StringComparer.Ordinal));
        if (cache.TryGetValue(name, out var t)) return t;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = paint((x + 0.5f) / w, (y + 0.5f) / h);
                var i = (y * w + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = (byte)(c.A * 255);
            }
        t = Textures.Factory.Create(name, w, h, pixels);
        cache[name] = t;
        return t;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
