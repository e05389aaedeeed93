namespace Zubrik.Engine;

internal enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One stored preference: its type and its value.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    // Every NaN is kept as the one NaN the file can give back.
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, float.IsNaN(value) ? float.NaN : value, null);

    public static PreferenceValue OfText(string? value) => new(PreferenceKind.Text, 0, 0f, value ?? string.Empty);

    // Floats compare by bits so that -0 replaces 0 and NaN equals NaN.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), Text);
}
