/*
 * Splits each char into two bytes by shifting and joins them back in the same order, so a round
 * trip keeps even lone surrogates, whatever the machine's byte order.
 */
namespace Zubrik.Data;

/// <summary>Strings to and from their raw UTF-16 code units, low byte first, no byte-order mark.</summary>
public static class StringBytesConverter
{
    public static byte[] ConvertToBytes(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var bytes = new byte[str.Length * 2];
        for (var i = 0; i < str.Length; i++)
        {
            // U+20AC becomes AC, then 20.
            bytes[2 * i] = (byte)str[i];
            bytes[2 * i + 1] = (byte)(str[i] >> 8);
        }
        return bytes;
    }

    public static string ConvertToString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Halving an odd length would round down and silently drop the last byte.
        if (bytes.Length % 2 != 0) throw new ArgumentException("A UTF-16 byte array has an even length.", nameof(bytes));
        return string.Create(bytes.Length / 2, bytes, static (chars, b) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = (char)(b[2 * i] | (b[2 * i + 1] << 8));
        });
    }
}
