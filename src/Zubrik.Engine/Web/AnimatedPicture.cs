using System.Runtime.InteropServices;
using SkiaSharp;

namespace Zubrik.Engine;

/// <summary>
/// An animated GIF decoded to straight RGBA frames with their display times. Files come from outside
/// (the promotion server), so the file size, the picture's sides and the frame count are bounded
/// before and while the decoder works; anything beyond them, or anything the decoder refuses, is no picture.
/// </summary>
public sealed class AnimatedPicture
{
    public const long MaxBytes = 2L << 20;
    public const int MaxSide = 512;
    public const int MaxFrames = 64;

    /// <summary>Frames shorter than this play at this length, as browsers do for "as fast as possible" GIFs.</summary>
    public const int MinFrameMs = 20;

    private AnimatedPicture(int width, int height, IReadOnlyList<byte[]> frames, IReadOnlyList<int> durationsMs)
    {
        Width = width;
        Height = height;
        Frames = frames;
        DurationsMs = durationsMs;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Each frame whole (earlier frames composed under it), straight-alpha RGBA rows top to bottom.</summary>
    public IReadOnlyList<byte[]> Frames { get; }

    public IReadOnlyList<int> DurationsMs { get; }

    public int TotalMs => DurationsMs.Sum();

    /// <summary>Decodes the GIF file at <paramref name="file"/>; null with the reason when it is missing, beyond the bounds or not a GIF.</summary>
    public static AnimatedPicture? Load(string file, out string reason)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { reason = "the file does not exist"; return null; }
            if (info.Length > MaxBytes) { reason = $"the file is {info.Length} bytes, more than {MaxBytes}"; return null; }
            return Decode(File.ReadAllBytes(file), out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the file could not be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Decodes GIF bytes; null with the reason when they are beyond the bounds or not a GIF.</summary>
    public static AnimatedPicture? Decode(ReadOnlySpan<byte> bytes, out string reason)
    {
        if (bytes.Length > MaxBytes) { reason = $"the file is {bytes.Length} bytes, more than {MaxBytes}"; return null; }
        // Only GIF is taken here, whatever else the decoder could read.
        if (bytes.Length < 13 || !(bytes[..6].SequenceEqual("GIF89a"u8) || bytes[..6].SequenceEqual("GIF87a"u8)))
        {
            reason = "not a GIF file";
            return null;
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Gif) { reason = "the GIF could not be read"; return null; }
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) { reason = $"the GIF is {w}×{h}, beyond {MaxSide}×{MaxSide}"; return null; }
        var count = Math.Max(1, codec.FrameCount);
        if (count > MaxFrames) { reason = $"the GIF has {count} frames, more than {MaxFrames}"; return null; }

        var frameInfo = codec.FrameInfo;
        var imageInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var frames = new List<byte[]>(count);
        var durations = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            var pixels = new byte[w * h * 4];
            var prior = i < frameInfo.Length ? frameInfo[i].RequiredFrame : -1;
            // A frame drawn over an earlier one starts from that frame's pixels.
            if (prior >= 0 && prior < frames.Count) frames[prior].CopyTo(pixels, 0);
            var result = Decode(codec, imageInfo, pixels, new SKCodecOptions(i, prior));
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                reason = $"frame {i} could not be decoded ({result})";
                return null;
            }
            frames.Add(pixels);
            durations.Add(Math.Max(MinFrameMs, i < frameInfo.Length ? frameInfo[i].Duration : 100));
        }
        reason = "";
        return new AnimatedPicture(w, h, frames, durations);
    }

    private static SKCodecResult Decode(SKCodec codec, SKImageInfo info, byte[] pixels, SKCodecOptions options)
    {
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try { return codec.GetPixels(info, pin.AddrOfPinnedObject(), info.RowBytes, options); }
        finally { pin.Free(); }
    }

    /// <summary>The frame showing <paramref name="timeMs"/> into the loop.</summary>
    public int FrameAt(double timeMs)
    {
        var total = TotalMs;
        if (total <= 0 || Frames.Count == 1) return 0;
        var t = timeMs % total;
        if (t < 0) t += total;
        for (var i = 0; i < DurationsMs.Count; i++)
        {
            if (t < DurationsMs[i]) return i;
            t -= DurationsMs[i];
        }
        return DurationsMs.Count - 1;
    }
}
