namespace Zubrik.Engine;

/// <summary>Decodes the body into an <see cref="Engine.AudioClip"/> through the host's audio decoder.</summary>
public sealed class DownloadHandlerAudioClip(AudioType type) : DownloadHandler
{
    public AudioType Type { get; } = type;

    public override long MaxBytes => MediaLimits.MaxAudioBytes;

    /// <summary>The decoded clip, or null.</summary>
    public AudioClip? AudioClip { get; private set; }

    internal override string? Decode(EngineHost host, WebTransport web, string url, string? localFile)
    {
        if (Data.Length > MediaLimits.MaxAudioBytes) return $"the audio is {Data.Length} bytes, more than {MediaLimits.MaxAudioBytes}";
        var extension = Type switch { AudioType.OGGVORBIS => ".ogg", AudioType.WAV => ".wav", _ => ".mp3" };
        // Decoders read files, and long clips keep streaming from theirs: a downloaded body is kept in the web cache.
        var file = localFile;
        if (file is null || !Path.GetExtension(file).Equals(extension, StringComparison.OrdinalIgnoreCase))
        {
            file = web.NewCacheFile(extension);
            File.WriteAllBytes(file, Data);
        }
        AudioClip? clip = null;
        var error = MediaLimits.CheckAudio(file) ?? DecodeFile(host, file, url, "audio", out clip);
        AudioClip = clip;
        return error;
    }
}
