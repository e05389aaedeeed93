namespace Zubrik.Content.Audio;

/// <summary>
/// Collects a decoder's output as one mono channel: the channels averaged, the rate divided by a
/// whole factor (a box filter over each group of frames, so times stay exact), the first frames
/// skipped and the length bounded, so a long or hostile file never holds more than the limit.
/// </summary>
internal sealed class MonoSink : IFrameSink
{
    private readonly int channels;
    private readonly int factor;
    private readonly long maxFrames;
    private long skip;
    private float[] buffer;
    private int count;
    private double groupSum;
    private int groupFrames;

    /// <param name="maxFrames">Source frames kept at most; one more fails with "too long".</param>
    public MonoSink(int sourceRate, int channels, int factor, long maxFrames, long skipFrames = 0)
    {
        if (channels < 1 || sourceRate < 1000) throw new InvalidDataException($"unsupported layout: {channels} channels at {sourceRate} Hz");
        SourceRate = sourceRate;
        this.channels = channels;
        this.factor = Math.Max(1, factor);
        this.maxFrames = maxFrames;
        skip = Math.Max(0, skipFrames);
        buffer = new float[Math.Max(4096, (int)Math.Min(1 << 20, Math.Min(maxFrames, 30L * sourceRate) / this.factor))];
    }

    public int SourceRate { get; }

    /// <summary>Source frames taken (after the skip).</summary>
    public long Frames { get; private set; }

    /// <summary>Source frames offered, skipped ones included.</summary>
    public long Offered { get; set; }

    public void AddInterleaved(ReadOnlySpan<float> samples)
    {
        var frames = samples.Length / channels;
        var scale = 1f / channels;
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++) sum += samples[f * channels + c];
            Add(sum * scale);
        }
    }

    public void Add(float mono)
    {
        Offered++;
        if (skip > 0) { skip--; return; }
        if (Frames >= maxFrames) throw new AudioTooLongException();
        Frames++;
        groupSum += mono;
        if (++groupFrames < factor) return;
        Push((float)(groupSum / factor));
        groupSum = 0;
        groupFrames = 0;
    }

    /// <summary>Pads or cuts the taken audio to <paramref name="frames"/> source frames.</summary>
    public void FixLength(long frames)
    {
        while (Frames < frames) Add(0);
        var keep = (int)Math.Min(count, frames / factor);
        count = keep;
    }

    public DecodedAudio Finish(int sourceChannels, string format)
    {
        if (groupFrames > 0) Push((float)(groupSum / groupFrames));
        groupFrames = 0;
        return new DecodedAudio(buffer[..count], SourceRate / factor, sourceChannels, format);
    }

    private void Push(float v)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, buffer.Length * 2L));
        buffer[count++] = v;
    }
}

/// <summary>Takes decoded audio as interleaved frames.</summary>
internal interface IFrameSink
{
    void AddInterleaved(ReadOnlySpan<float> samples);
}

/// <summary>The audio runs past the length the caller allows.</summary>
public sealed class AudioTooLongException() : IOException("the audio is longer than allowed");
