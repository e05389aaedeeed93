using System.Text;

namespace Zubrik.Engine;

/// <summary>A packaged text or binary file.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The resource path it was loaded from.</summary>
    public string Name { get; }

    /// <summary>The file's bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);
}
