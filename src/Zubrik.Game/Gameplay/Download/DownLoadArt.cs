using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Gameplay;

/// <summary>
/// The loading screen's own pictures, painted once per host: the headphones and steering tips, the
/// note drawn on a cover that has no picture, and the cover colours of such a song.
/// </summary>
public sealed class DownLoadArt
{
    public const int PixelSize = 160;
    public const string CoverFolder = "Pictures/";

    private static readonly Dictionary<string, Action<IconPainter>> Painters = new(StringComparer.Ordinal)
    {
        ["Headphones"] = PaintHeadphones,
        ["SlideHint"] = PaintSlideHint,
        ["Note"] = PaintNote,
    };

    private readonly Dictionary<string, Texture> made = new();
    private readonly PaintAhead? ahead;

    /// <param name="ahead">Pictures already painted on worker threads, taken instead of painting them again.</param>
    public DownLoadArt(PaintAhead? ahead = null) => this.ahead = ahead;

    public static DownLoadArt Current
    {
        get
        {
            var services = EngineHost.RequireCurrent().Services;
            return services.GetOrCreate(() => new DownLoadArt(services.TryGet<PaintAhead>()));
        }
    }

    public Texture Headphones => Made("Headphones");
    public Texture SlideHint => Made("SlideHint");
    public Texture Note => Made("Note");

    /// <summary>Jobs that paint every picture of this screen for <see cref="PaintAhead"/>.</summary>
    public static IEnumerable<(string Name, Func<byte[]> Paint)> PaintJobs() =>
        Painters.Keys.Select(name => (TextureName(name), (Func<byte[]>)(() => Paint(name))));

    private static string TextureName(string picture) => "DownLoad/" + picture;

    private static byte[] Paint(string picture)
    {
        var p = new IconPainter(PixelSize);
        Painters[picture](p);
        return p.ToBytes();
    }

    /// <summary>
    /// The packaged cover of the song, named like the file its cover address ends in ("Zubrik/pictures/2.png"
    /// → "Pictures/2"); null when the app carries none.
    /// </summary>
    public static Texture? PackagedCover(EngineHost host, SongData song)
    {
        var file = song.ImgUrl.Split('/', '\\')[^1];
        var name = Path.GetFileNameWithoutExtension(file);
        if (name.Length == 0 || GameFiles.SafeFileName(name) != name) return null;
        var path = CoverFolder + name;
        return host.Resources.Resolve<Texture>(path) is null ? null : host.Resources.Load<Texture>(path);
    }

    /// <summary>Two colours for a cover without a picture, the same for a song on every launch.</summary>
    public static (Color Top, Color Bottom) CoverColours(SongData song)
    {
        var tiles = Palette.Tiles;
        var i = (int)((uint)song.SongID % (uint)tiles.Length);
        return (tiles[i], tiles[(i + 3) % tiles.Length]);
    }

    private Texture Made(string name)
    {
        if (made.TryGetValue(name, out var t)) return t;
        var texture = TextureName(name);
        t = Textures.Factory.Create(texture, PixelSize, PixelSize, ahead?.Take(texture) ?? Paint(name));
        made[name] = t;
        return t;
    }

    private static void PaintHeadphones(IconPainter p)
    {
        var band = Color.FromHex("#E9EDF8");
        var cup = Palette.Violet;
        // The band is the upper half of a ring; the cups sit at its ends.
        p.Layer(q => MathF.Max(MathF.Abs(Circle(q, new(0, 0.12f), 0.66f)) - 0.09f, q.Y - 0.14f), band);
        p.Layer(q => MathF.Min(Capsule(q, new(-0.66f, 0.14f), new(-0.66f, 0.3f), 0.09f), Capsule(q, new(0.66f, 0.14f), new(0.66f, 0.3f), 0.09f)), band);
        p.Badge(q => MathF.Min(Box(q, new(-0.6f, 0.42f), new(0.2f, 0.32f), 0.16f), Box(q, new(0.6f, 0.42f), new(0.2f, 0.32f), 0.16f)), cup, Palette.VioletDeep, 0.08f);
        p.Layer(q => MathF.Min(Box(q, new(-0.58f, 0.36f), new(0.07f, 0.16f), 0.06f), Box(q, new(0.62f, 0.36f), new(0.07f, 0.16f), 0.06f)), Color.White.WithAlpha(0.35f));
    }

    private static void PaintSlideHint(IconPainter p)
    {
        // A tile under a fingertip with an arrow to each side: slide to steer.
        p.Badge(q => Box(q, new(0, 0.42f), new(0.46f, 0.16f), 0.08f), Palette.Blue, Palette.BlueDeep, 0.07f);
        p.Layer(q => Circle(q, new(0, -0.12f), 0.22f), Palette.Orange);
        p.Layer(q => Circle(q, new(-0.06f, -0.18f), 0.07f), Color.White.WithAlpha(0.7f));
        Vector2[] left = [new(-0.92f, -0.12f), new(-0.56f, -0.38f), new(-0.56f, 0.14f)];
        Vector2[] right = [new(0.92f, -0.12f), new(0.56f, -0.38f), new(0.56f, 0.14f)];
        p.Layer(q => MathF.Min(Polygon(q, left), Polygon(q, right)) - 0.04f, Color.White);
    }

    private static void PaintNote(IconPainter p)
    {
        var ink = Color.White.WithAlpha(0.92f);
        p.Layer(q => MathF.Min(Circle(q, new(-0.34f, 0.46f), 0.24f), Circle(q, new(0.42f, 0.3f), 0.24f)), ink);
        p.Layer(q => MathF.Min(Box(q, new(-0.14f, -0.08f), new(0.06f, 0.56f)), Box(q, new(0.62f, -0.22f), new(0.06f, 0.54f))), ink);
        Vector2[] beam = [new(-0.2f, -0.64f), new(0.68f, -0.8f), new(0.68f, -0.54f), new(-0.2f, -0.38f)];
        p.Layer(q => Polygon(q, beam), ink);
    }
}
