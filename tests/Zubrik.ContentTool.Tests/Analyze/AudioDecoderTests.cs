/*
 * Checks that the decoder turns WAV, MP3 and Ogg data into the expected samples and refuses
 * damaged data with InvalidDataException. WAV cases render the click signal, write it in a given
 * layout and compare sample by sample; damaged ones patch or cut those bytes first. The encoded
 * fixtures cannot match exactly, so they are checked by length and by where the onset detector
 * finds the clicks.
 */
using System.Buffers.Binary;
using Zubrik.Content.Audio;
using Zubrik.Engine;

namespace Zubrik.ContentTool.Tests.Analyze;

public class AudioDecoderTests
{
    /// <summary>
    /// Each row gives layout, channels, extensible header and the largest error allowed. The
    /// tolerance lies just above the layout's step: 8 bits resolve 1/128, about 0.0078, against
    /// 0.01, and 16 bits 1/32768, about 0.00003, against 0.0001.
    /// </summary>
    public static TheoryData<WavWriter.Layout, int, bool, double> WavLayouts => new()
    {
        { WavWriter.Layout.Pcm8, 1, false, 1 / 100.0 },
        { WavWriter.Layout.Pcm16, 1, false, 1e-4 },
        { WavWriter.Layout.Pcm16, 2, true, 1e-4 },
        { WavWriter.Layout.Pcm24, 2, false, 1e-6 },
        { WavWriter.Layout.Pcm32, 1, true, 1e-6 },
        { WavWriter.Layout.Float32, 2, false, 1e-7 },
        { WavWriter.Layout.Float32, 1, true, 1e-7 },
        { WavWriter.Layout.Float64, 1, false, 1e-7 },
    };

    [Theory]
    [MemberData(nameof(WavLayouts))]
    public void Reads_every_wav_layout_to_the_same_signal(WavWriter.Layout layout, int channels, bool extensible, double tolerance)
    {
        var source = ClickFixtures.Render();

        var audio = AudioDecoder.Decode(WavWriter.Write(source, TestSignals.Rate, layout, channels, extensible));

        // The sample count equals the source's for two channels as well, so Samples holds one
        // value per moment and not one per channel.
        Assert.Equal((TestSignals.Rate, channels, "wav", source.Length), (audio.SampleRate, audio.Channels, audio.Format, audio.Samples.Length));
        // Taking the maximum lets a failure show how far off the signal is.
        var worst = source.Select((v, i) => Math.Abs(v - audio.Samples[i])).Max();
        Assert.True(worst <= tolerance, $"largest sample error {worst}");
    }

    [Fact]
    public void A_streamed_wav_without_a_data_size_reads_to_the_end()
    {
        var data = WavWriter.Write(ClickFixtures.Render(), TestSignals.Rate, WavWriter.Layout.Pcm16);
        // Byte 40 holds the size of the data chunk in a plain 44-byte header. A writer that
        // streams cannot know it beforehand, so the largest value must be read as "up to the end
        // of the file".
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(40), uint.MaxValue);

        Assert.Equal((int)(ClickFixtures.LengthSeconds * TestSignals.Rate), AudioDecoder.Decode(data).Samples.Length);
    }

    /// <summary>
    /// The edits hit fixed places in the plain header: 12 the fmt chunk's name, 20 the sample
    /// format, 22 the channels, 32 the block alignment, 34 the bits per sample. An alignment of 3
    /// bytes fits no whole number of 16-bit samples. Cutting at 36 ends the file just before the
    /// data chunk. The lambdas may change the array itself, because each case writes a new one.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedWavs => new()
    {
        { "truncated", d => d[..(d.Length / 2)] },
        { "WAV sample format", d => { BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(20), 2); return d; } },
        { "sample size", d => { BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(34), 12); return d; } },
        { "block alignment", d => { BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(32), 3); return d; } },
        { "fmt chunk", d => { "junk"u8.CopyTo(d.AsSpan(12)); return d; } },
        { "no data chunk", d => d[..36] },
        { "unsupported layout", d => { BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(22), 0); return d; } },
    };

    [Theory]
    [MemberData(nameof(DamagedWavs))]
    public void Damaged_wavs_are_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        var data = damage(WavWriter.Write(ClickFixtures.Render(), TestSignals.Rate, WavWriter.Layout.Pcm16));

        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(data, ".wav"));
        // The reason is compared too, so a file refused for some other fault does not count.
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("clicks-44k-mono-cbr.mp3", 44100, 1)]
    [InlineData("clicks-48k-stereo-vbr.mp3", 48000, 2)]
    [InlineData("clicks-44k-stereo.ogg", 44100, 2)]
    public void Encoded_fixtures_put_each_click_at_its_authored_time(string name, int rate, int channels)
    {
        var audio = AudioDecoder.Decode(ClickFixtures.PathOf(name));

        Assert.Equal((rate, channels), (audio.SampleRate, audio.Channels));
        // The gapless timeline: exactly the authored length, no encoder delay, padding or decoder lead-in.
        Assert.Equal((int)(ClickFixtures.LengthSeconds * rate), audio.Samples.Length);
        var onsets = OnsetDetector.Detect(audio).Onsets;
        // Expected times go through a sample index and back to milliseconds, so they name the
        // sample where the click was placed. The tolerance is 1 ms.
        OnsetDetectorTests.AssertMatches(ClickFixtures.ClickSeconds.Select(t => TestSignals.SampleAt(t) * 1000.0 / TestSignals.Rate).ToList(), onsets, 1.0);
    }

    [Fact]
    public void NLayer_only_keeps_its_synthesis_delay_when_the_lame_tag_gives_the_encoder_delay()
    {
        var tagged = Mp3Info.Read(ClickFixtures.PathOf("clicks-44k-mono-cbr.mp3"))!;

        Assert.True(tagged.HasGaplessInfo);
        // With the encoder delay known from the tag, the decoder's own delay is what remains to be
        // cut; without gapless information nothing is cut.
        Assert.Equal(Mp3Info.DecoderDelay, AudioDecoder.NLayerLeadInSamples(tagged));
        Assert.Equal(0, AudioDecoder.NLayerLeadInSamples(tagged with { HasGaplessInfo = false }));
    }

    [Fact]
    public void A_cut_off_mp3_is_refused_rather_than_padded_to_its_header_length()
    {
        var mp3 = File.ReadAllBytes(ClickFixtures.PathOf("clicks-44k-mono-cbr.mp3"));

        // Half the file still has the header with the full length, so the decoder must compare it
        // with the audio that is really there.
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(mp3[..(mp3.Length / 2)]));
        Assert.Contains("truncated", e.Message);
    }

    /// <summary>
    /// Several rows start with a genuine signature followed by nothing usable, so recognising the
    /// format must not be enough to accept the data.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { ".mp3", new byte[4000] },
        { ".mp3", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 0] },
        { ".ogg", [.. "OggS"u8, .. Enumerable.Repeat((byte)0x5A, 3000)] },
        { ".wav", "just some text that is not audio"u8.ToArray() },
        { ".flac", [.. "fLaC"u8, 0, 0, 0, 34] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Unknown_or_damaged_data_is_refused(string extension, byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(data, extension));
    }

    [Fact]
    public void The_format_is_told_by_the_bytes_not_the_name()
    {
        var wav = WavWriter.Write(ClickFixtures.Render(), TestSignals.Rate, WavWriter.Layout.Pcm16);
        var mp3 = File.ReadAllBytes(ClickFixtures.PathOf("clicks-44k-mono-cbr.mp3"));

        // Both extensions are deliberately wrong; a decoder that went by them would pick the wrong
        // reader in each case.
        Assert.Equal("wav", AudioDecoder.Decode(wav, ".mp3").Format);
        Assert.Equal("mp3", AudioDecoder.Decode(mp3, ".wav").Format);
    }
}
