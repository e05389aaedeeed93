/*
 * Checks how Mp3Info and AudioFileInfo work out an MP3's length by counting frames in byte arrays
 * built here. Frames lays down bare audio frames, and InfoFrame builds the leading frame in which
 * an encoder promises a frame count and states its delay and padding. The tests join these with
 * tags, junk or cuts, then compare two views of the length: the one the header promises
 * (AudioFrames) and the one the bytes really hold (StreamFrames).
 */
namespace Zubrik.Engine.Tests.Audio;

public class Mp3InfoTests
{
    // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, stereo: 417-byte frames of 1152 samples.
    private static readonly byte[] Cbr44k = [0xFF, 0xFB, 0x90, 0x00];

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x00 }, 44100, 2, 1152, 417)]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x94, 0xC0 }, 48000, 1, 1152, 384)]
    [InlineData(new byte[] { 0xFF, 0xF3, 0x80, 0xC0 }, 22050, 1, 576, 208)]
    [InlineData(new byte[] { 0xFF, 0xE3, 0x40, 0x00 }, 11025, 2, 576, 208)]
    public void Counted_frames_give_the_length_for_each_mpeg_version(byte[] header, int rate, int channels, int samplesPerFrame, int frameBytes)
    {
        var info = Mp3Info.Parse(Frames(header, frameBytes, 50))!;

        Assert.Equal((rate, channels, samplesPerFrame), (info.SampleRate, info.Channels, info.SamplesPerFrame));
        Assert.Equal((50L, 50L), (info.AudioFrames, info.StreamFrames));
        Assert.False(info.HasInfoFrame);
        Assert.Equal(50.0 * samplesPerFrame / rate, info.LengthSeconds, 9);
        // Without an info frame no delay is known and there is no extra frame to play, so the
        // lead-in is zero even for a decoder that would play one.
        Assert.Equal(0, info.LeadInSamples(decoderPlaysInfoFrame: true));
    }

    [Fact]
    public void The_encoders_info_frame_is_skipped_and_its_delay_and_padding_taken_off()
    {
        // A ten-byte tag header whose last byte gives the size of the body, 5, followed by those
        // five bytes. The parser has to get past all 15 to reach the info frame.
        byte[] id3 = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 5, 1, 2, 3, 4, 5];
        byte[] file = [.. id3, .. InfoFrame(promisedFrames: 77, delay: 576, padding: 1000), .. Frames(Cbr44k, 417, 77)];

        var info = Mp3Info.Parse(file)!;

        Assert.True(info.HasInfoFrame && info.HasGaplessInfo);
        Assert.Equal((77L, 77L), (info.AudioFrames, info.StreamFrames));
        Assert.Equal((576, 1000), (info.EncoderDelay, info.EncoderPadding));
        // Delay and padding both come off: 77 x 1152 = 88704 samples, less 576 + 1000, leaves
        // 87128.
        Assert.Equal(77 * 1152 - 1576, info.AuthoredSamples);
        Assert.Equal(info.LengthSeconds, info.StreamLengthSeconds, 9);
        // A decoder that plays the info frame puts out 1152 extra samples before the song, so they
        // join the lead-in. Padding sits at the end of the stream and has no part in it.
        Assert.Equal(1152 + 576 + Mp3Info.DecoderDelay, info.LeadInSamples(decoderPlaysInfoFrame: true));
        Assert.Equal(576 + Mp3Info.DecoderDelay, info.LeadInSamples(decoderPlaysInfoFrame: false));
    }

    [Fact]
    public void A_cut_off_file_keeps_its_promised_length_apart_from_the_frames_it_holds()
    {
        byte[] whole = [.. InfoFrame(promisedFrames: 100, delay: 576, padding: 0), .. Frames(Cbr44k, 417, 100)];

        // Cut in the middle of frame 41: the torn frame is not a frame.
        var info = Mp3Info.Parse(whole.AsSpan(0, 417 + 40 * 417 + 200))!;

        // The promised count comes from the info frame, which survived the cut, and the other from
        // the whole frames found. With no padding only the delay of 576 comes off each, giving
        // about 2.60 s promised and 1.03 s present.
        Assert.Equal(100, info.AudioFrames);
        Assert.Equal(40, info.StreamFrames);
        Assert.Equal((100 * 1152 - 576) / 44100.0, info.LengthSeconds, 9);
        Assert.Equal((40 * 1152 - 576) / 44100.0, info.StreamLengthSeconds, 9);
    }

    [Fact]
    public void Counting_stops_at_a_change_of_format_or_a_trailing_tag_and_skips_junk_before_the_first_frame()
    {
        // Both 0xFF bytes are false starts. The last pair even has the eleven set bits of a frame
        // sync, so the parser must reject it and still find the real frame right behind it.
        byte[] junk = [0x00, 0xFF, 0x12, 0x34, 0xFF, 0xE0];
        // A trailing tag is 128 bytes: the three letters and 125 more. The three frames placed
        // after it must not be counted.
        var tag = "TAG"u8.ToArray().Concat(new byte[125]).ToArray();
        byte[] changing = [.. junk, .. Frames(Cbr44k, 417, 10), .. Frames([0xFF, 0xFB, 0x94, 0xC0], 384, 5)];
        byte[] tagged = [.. junk, .. Frames(Cbr44k, 417, 10), .. tag, .. Frames(Cbr44k, 417, 3)];

        var changed = Mp3Info.Parse(changing)!;
        var ended = Mp3Info.Parse(tagged)!;

        Assert.Equal(10, changed.StreamFrames);
        // The offset counts from the start of the data, junk included: 6 + 10 x 417 = 4176, the
        // first byte of the 48 kHz frames. A tag ends the count too, but is no change of format,
        // so it leaves null.
        Assert.Equal(junk.Length + 10 * 417, changed.FormatChangeAt);
        Assert.Equal(10, ended.StreamFrames);
        Assert.Null(ended.FormatChangeAt);
    }

    [Fact]
    public void Bytes_without_a_whole_frame_are_not_audio()
    {
        Assert.Null(Mp3Info.Parse("just some text that is no audio"u8));
        Assert.Null(Mp3Info.Parse([]));
        // The header is valid, but only 104 of its 417 bytes are there.
        Assert.Null(Mp3Info.Parse(Cbr44k.Concat(new byte[100]).ToArray()));
    }

    // A cut download keeps its info frame, which still promises the whole song.
    [Theory]
    [InlineData(77, 77, 0)]
    [InlineData(77, 10, 0)]
    [InlineData(1000, 1, 0)]
    [InlineData(1000, 0, 0)]
    [InlineData(1000, 1, 30_000)]
    public void A_file_with_fewer_frames_than_its_header_promises_lasts_as_long_as_its_frames(int promised, int present, int zeros)
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "cut.mp3");
        File.WriteAllBytes(path, [.. InfoFrame(promised, delay: 576, padding: 1000), .. Frames(Cbr44k, 417, present), .. new byte[zeros]]);

        // A file with no audio frames may be read as null or as zero length; both count as 0 here.
        var length = AudioFileInfo.Read(path)?.LengthSeconds ?? 0;

        // The length never goes below zero: one frame of 1152 samples is less than the 1576 to
        // take off, so it gives 0, while ten frames give 9944 / 44100, about 0.225 s. Zeros after
        // the last frame add nothing.
        Assert.Equal(Math.Max(0, present * 1152 - 576 - 1000) / 44100.0, length, 9);
        dir.Delete(true);
    }

    /// <summary>
    /// Only the headers are filled in and the frame bodies stay zero, which is enough for a parser
    /// that steps from header to header. The frameBytes value must match the length the header
    /// implies, or the next header is not where the parser looks. A count of 0 gives an empty
    /// array.
    /// </summary>
    private static byte[] Frames(byte[] header, int frameBytes, int count)
    {
        var data = new byte[frameBytes * count];
        for (var i = 0; i < count; i++) header.CopyTo(data, i * frameBytes);
        return data;
    }

    private static byte[] InfoFrame(int promisedFrames, int delay, int padding)
    {
        var frame = new byte[417];
        Cbr44k.CopyTo(frame, 0);
        // The tag follows the 4-byte header and the 32 bytes of side information of a stereo
        // MPEG-1 frame, so this offset holds only for the Cbr44k header.
        const int at = 4 + 32;
        "Info"u8.CopyTo(frame.AsSpan(at));
        frame[at + 7] = 0x0F; // frames, bytes, seek table and quality follow
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(at + 8), (uint)promisedFrames);
        // Skips the tag name and flags (8), frame count (4), byte count (4), seek table (100) and
        // quality (4), which puts the encoder name at 156.
        const int lame = at + 8 + 4 + 4 + 100 + 4;
        "LAME3.100"u8.CopyTo(frame.AsSpan(lame));
        // Delay and padding are 12 bits each, packed into three bytes, so neither may exceed 4095.
        // For 576 (0x240) and 1000 (0x3E8) the bytes are 0x24, 0x03 and 0xE8.
        frame[lame + 21] = (byte)(delay >> 4);
        frame[lame + 22] = (byte)(((delay & 0xF) << 4) | (padding >> 8));
        frame[lame + 23] = (byte)(padding & 0xFF);
        return frame;
    }
}
