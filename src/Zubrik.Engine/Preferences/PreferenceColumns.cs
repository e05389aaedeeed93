using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>How keys and values are held in the preference file's columns.</summary>
internal static class PreferenceColumns
{
    /// <summary>
    /// A text as a column value. SQLite stores text as UTF-8, which cannot carry a lone surrogate,
    /// so such a text is stored as its UTF-16 code units (little-endian) in a blob instead.
    /// </summary>
    public static object FromText(string text) => IsWellFormed(text) ? text : ToUtf16Bytes(text);

    /// <summary>The text a column value holds, or null when it holds none.</summary>
    public static string? ToText(object value) => value switch
    {
        string s => s,
        byte[] b when b.Length % 2 == 0 => FromUtf16Bytes(b),
        _ => null,
    };

    public static object FromValue(in PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Int => value.Int,
        // SQLite refuses NaN; a float with no value is read back as NaN.
        PreferenceKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
        _ => FromText(value.Text ?? string.Empty),
    };

    /// <summary>The preference a row's kind and value hold, or null when they do not make one.</summary>
    public static PreferenceValue? ToValue(long kind, object value) => (kind is >= byte.MinValue and <= byte.MaxValue ? (PreferenceKind)kind : 0) switch
    {
        PreferenceKind.Int when value is long l && l is >= int.MinValue and <= int.MaxValue => PreferenceValue.OfInt((int)l),
        PreferenceKind.Float when value is double d => PreferenceValue.OfFloat((float)d),
        PreferenceKind.Float when value is DBNull => PreferenceValue.OfFloat(float.NaN),
        PreferenceKind.Text when ToText(value) is { } s => PreferenceValue.OfText(s),
        _ => null,
    };

    private static bool IsWellFormed(string text)
    {
        var span = text.AsSpan();
        var i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return true;
        for (; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private static byte[] ToUtf16Bytes(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), text[i]);
        return bytes;
    }

    private static string FromUtf16Bytes(byte[] bytes) =>
        string.Create(bytes.Length / 2, bytes, static (chars, b) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(i * 2));
        });
}
