using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Gameplay;

/// <summary>The crowns an endless level earns instead of stars, painted once per host in the icon style.</summary>
public sealed class CrownPictures
{
    private static readonly Vector2[] Outline =
    [
        new(-0.78f, 0.58f), new(-0.88f, -0.34f), new(-0.42f, 0.06f), new(0f, -0.6f),
        new(0.42f, 0.06f), new(0.88f, -0.34f), new(0.78f, 0.58f),
    ];
    private static readonly Vector2[] Tips = [new(-0.88f, -0.42f), new(0f, -0.68f), new(0.88f, -0.42f)];

    private Texture? full;
    private Texture? empty;

    private static CrownPictures Current => EngineHost.RequireCurrent().Services.GetOrCreate(() => new CrownPictures());

    /// <summary>An earned crown: gold with red jewels on its points and a band of gems.</summary>
    public static Texture Full => Current.full ??= Make("Crown", Paint(true));

    /// <summary>A crown still to earn, in the empty star's grey.</summary>
    public static Texture Empty => Current.empty ??= Make("CrownEmpty", Paint(false));

    public static byte[] Paint(bool earned, int size = Icons.PixelSize)
    {
        var p = new IconPainter(size);
        static float Body(Vector2 q) => Polygon(q, Outline) - 0.05f;
        if (!earned)
        {
            p.Layer(q => Body(q) - 0.08f, new Color(0.1f, 0.12f, 0.25f, 0.35f));
            p.Layer(Body, new Color(0.55f, 0.58f, 0.72f));
            foreach (var t in Tips) p.Layer(q => Circle(q, t, 0.13f), new Color(0.55f, 0.58f, 0.72f));
            return p.ToBytes();
        }
        p.Badge(Body, Palette.Gold, Palette.GoldDeep, 0.08f);
        foreach (var t in Tips) p.Badge(q => Circle(q, t, 0.12f), Palette.Heart, Palette.RedDeep, 0.05f);
        p.Layer(q => Box(q, new Vector2(0, 0.4f), new Vector2(0.7f, 0.09f), 0.06f), Palette.GoldDeep);
        foreach (var x in new[] { -0.42f, 0f, 0.42f }) p.Layer(q => Circle(q, new Vector2(x, 0.4f), 0.07f), Palette.Energy);
        return p.ToBytes();
    }

    private static Texture Make(string name, byte[] pixels) => Textures.Factory.Create("Results/" + name, Icons.PixelSize, Icons.PixelSize, pixels);
}
