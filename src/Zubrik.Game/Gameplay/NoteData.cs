using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.Gameplay;

/// <summary>
/// One note of a level: the moment the ball lands (ms of song audio), its lane and sideways shift
/// as text (empty lets the track builder choose), its kind and a sliding speed. A copied value.
/// Two notes are equal when their time and kind are.
/// </summary>
public struct NoteData : IEquatable<NoteData>
{
    private const int TypeCount = 6;

    private readonly string? path;
    private readonly string? offset;

    /// <summary>A note of <paramref name="type"/> with every other field empty.</summary>
    public NoteData(NoteType type) => Type = type;

    /// <summary>A note from one element of a level file (a JSON array, or an object read in member order).</summary>
    public NoteData(JsonElement data) => this = Parse(new JsonRecord(data));

    /// <summary>A note from its values as texts, by the same positions and rules as the file.</summary>
    public NoteData(IReadOnlyList<string?> data) => this = Parse(new TextRecord(data));

    private NoteData(int time, string path, NoteType type, int length, string offset, int hitInterval, float moveSpeed)
    {
        Time = time;
        this.path = path;
        Type = type;
        Length = length;
        this.offset = offset;
        HitInterval = hitInterval;
        MoveSpeed = moveSpeed;
    }

    private static NoteData Parse<TSource>(TSource data) where TSource : IRecordSource
    {
        var time = data.IntAt(0, "Time");
        var path = data.TextAt(1) ?? "";
        var fileType = data.IntAt(2, "Type");
        if (fileType < 1 || fileType > TypeCount) throw new DataFileException($"Type {fileType} is not a note kind (1 to {TypeCount})");
        return new NoteData(time, path, (NoteType)(fileType - 1), data.IntAt(3, "Length", 0), data.TextAt(4) ?? "",
            data.IntAt(5, "HitInterval", 0), data.FloatAt(6, "MoveSpeed", 0f));
    }

    /// <summary>Milliseconds from the start of the song audio.</summary>
    public int Time { get; private init; }

    /// <summary>Lane 1 to 4 as text; empty or "0" leaves it to the track builder.</summary>
    public readonly string Path => path ?? "";

    public NoteType Type { get; set; }

    public int Length { get; private init; }

    /// <summary>Sideways shift within the lane, in lane widths, as decimal text; empty leaves it free.</summary>
    public readonly string Offset => offset ?? "";

    /// <summary>The fixed sideways shift when <see cref="Offset"/> is a finite decimal number ("NaN" and "Infinity" are not).</summary>
    public readonly bool TryGetShift(out float shift) =>
        float.TryParse(Offset, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out shift) && float.IsFinite(shift);

    public int HitInterval { get; private init; }

    /// <summary>0 for a standing tile, else its sideways speed in lanes per second.</summary>
    public float MoveSpeed { get; private init; }

    public void SetType(NoteType type) => Type = type;

    public readonly bool Equals(NoteData data) => Time == data.Time && Type == data.Type;

    public override readonly bool Equals(object? obj) => obj is NoteData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Type);

    public override readonly string ToString() => $"{Type}@{Time}ms";
}
