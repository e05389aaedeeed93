/*
 * Supplies one texture per task type for the task rows. All builds the set on first use, turning
 * the bytes from Paint into textures, and keeps the array in a cache held by the current host's
 * services, so it needs a running host. Paint hands three types to the shared icon painter and
 * composes the others from shape functions.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Features;

/// <summary>The task-type icons, drawn in code in the icon look; indexed by task type − 1.</summary>
public static class TaskIcons
{
    private sealed class Cache
    {
        public Texture[]? icons;
    }

    public static Texture[] All()
    {
        var cache = EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Cache());
        // Enum.GetValues sorts by value, and the values run from 1 without gaps, so SCORE (2)
        // lands at index 1, where TaskItem looks it up. A gap in the enum would shift the later
        // icons.
        return cache.icons ??= Enum.GetValues<TaskData.TaskType>()
            .Select(t => Textures.Factory.Create("TaskIcon/" + t, Icons.PixelSize, Icons.PixelSize, Paint(t, Icons.PixelSize)))
            .ToArray();
    }

    public static byte[] Paint(TaskData.TaskType type, int size)
    {
        switch (type)
        {
            case TaskData.TaskType.UNLOCKSONG: return Icons.Paint(IconKind.Lock, size);
            case TaskData.TaskType.STAR: return Icons.Paint(IconKind.Star, size);
            case TaskData.TaskType.REVIVE: return Icons.Paint(IconKind.Heart, size);
        }
        var p = new IconPainter(size);
        switch (type)
        {
            // The nested Min calls unite heads, stems and beam into one shape; y grows downwards,
            // so the heads at 0.48 and 0.36 sit below the beam.
            case TaskData.TaskType.SCORE:
                // A pair of quavers joined by a beam.
                p.Badge(q => MathF.Min(MathF.Min(Circle(q, new(-0.42f, 0.48f), 0.24f), Circle(q, new(0.38f, 0.36f), 0.24f)),
                    MathF.Min(MathF.Min(Box(q, new(-0.22f, -0.05f), new(0.06f, 0.5f)), Box(q, new(0.58f, -0.17f), new(0.06f, 0.5f))),
                        Polygon(q, [new(-0.28f, -0.55f), new(0.64f, -0.72f), new(0.64f, -0.5f), new(-0.28f, -0.33f)]))),
                    Palette.Violet, Palette.VioletDeep, 0.08f);
                break;
            case TaskData.TaskType.VIDEO:
                p.Badge(q => Box(q, Vector2.Zero, new(0.78f, 0.56f), 0.18f), Palette.Red, Palette.RedLip, 0.08f);
                // Subtracting 0.05 from the distance pushes the triangle's edge outwards; it is
                // layered after the badge to lie on top.
                p.Layer(q => Polygon(q, [new(-0.22f, -0.3f), new(0.34f, 0f), new(-0.22f, 0.3f)]) - 0.05f, Color.White);
                break;
            case TaskData.TaskType.CROWN:
                p.Badge(q => Polygon(q, [new(-0.78f, 0.5f), new(-0.78f, -0.42f), new(-0.36f, 0.02f), new(0f, -0.62f), new(0.36f, 0.02f), new(0.78f, -0.42f), new(0.78f, 0.5f)]) - 0.05f,
                    Palette.Gold, Palette.GoldDeep, 0.09f);
                p.Layer(q => Circle(q, new(0f, 0.22f), 0.12f), Palette.Red);
                break;
        }
        return p.ToBytes();
    }
}
