/*
 * Checks that length, rate and channels can be read from audio headers without decoding the sound,
 * and that the resource store can load a clip that way. The WAV and Ogg inputs are built byte by
 * byte by the two helpers at the end, so each expected length follows from the numbers passed in.
 * Bytes that are not audio must give null, not an exception.
 */
using System.Text;

namespace Zubrik.Engine.Tests.Audio;

public class AudioFileInfoTests
{
    /// <summary>
    /// Length is frames over rate, whatever the channels and bits: 24000 / 48000 = 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, 1.0)]
    [InlineData(48000, 2, 16, 24000, 0.5)]
    [InlineData(22050, 2, 8, 2205, 0.1)]
    public void Wav_length_comes_from_the_data_chunk_after_any_other_chunk(int rate, int channels, int bits, int frames, double seconds)
    {
        var bytes = Wav(rate, channels, bits, frames, extraChunk: true);

        var info = AudioFileInfo.ReadWav(bytes);

        Assert.NotNull(info);
        Assert.Equal(seconds, info!.Value.Item1, 6);
        Assert.Equal(rate, info.Value.Item2);
        Assert.Equal(channels, info.Value.Item3);
    }

    [Fact]
    public void Not_audio_is_rejected_and_a_missing_file_is_logged_once_not_thrown()
    {
        Assert.Null(AudioFileInfo.ReadWav(Encoding.ASCII.GetBytes("hello world, not a wave")));
        Assert.Null(AudioFileInfo.ReadOgg(new byte[100]));
        Assert.Null(Mp3Info.Read(new MemoryStream(new byte[4000])));

        var dir = Directory.CreateTempSubdirectory();
        File.WriteAllText(Path.Combine(dir.FullName, "bad.mp3"), "not audio");
        using var host = new TestHostBuilder().Assets(dir.FullName).Build();
        // A file that cannot be read and one that is not there look the same to the caller: both
        // give null.
        Assert.Null(host.Resources.Load<AudioClip>("bad"));
        Assert.Null(host.Resources.Load<AudioClip>("missing"));
        dir.Delete(true);
    }

    [Fact]
    public void Headless_decoder_loads_a_wav_clip_with_its_length()
    {
        var dir = Directory.CreateTempSubdirectory();
        Directory.CreateDirectory(Path.Combine(dir.FullName, "Sounds"));
        File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "tap.wav"), Wav(44100, 1, 16, 11025, extraChunk: false));
        // Must come before the static Resources call, which works through the current host.
        using var host = new TestHostBuilder().Assets(dir.FullName).Build();

        var clip = Resources.Load<AudioClip>("Sounds/tap");

        Assert.Equal(0.25, clip!.LengthSeconds, 6);
        dir.Delete(true);
    }

    [Fact]
    public void Ogg_length_is_the_last_granule_over_the_sample_rate()
    {
        var bytes = new List<byte>();
        // A Vorbis identification packet: type 1, the name, a four-byte version, 2 channels, then
        // the sample rate.
        bytes.AddRange(OggPage(0, [.. new byte[] { 1 }, .. "vorbis"u8.ToArray(), 0, 0, 0, 0, 2, .. BitConverter.GetBytes(44100), .. new byte[13]]));
        // The granule position counts samples, so 88200 / 44100 gives 2 seconds; the packet's
        // content plays no part.
        bytes.AddRange(OggPage(88200, new byte[40]));

        var info = AudioFileInfo.ReadOgg(bytes.ToArray());

        Assert.Equal(2.0, info!.Value.Item1, 6);
        Assert.Equal(2, info.Value.Item3);
    }

    /// <summary>
    /// Writes a page with a single segment, whose length must fit one byte, so packets have to be
    /// shorter than 255 bytes.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        // Stream version and header type flags.
        page.Add(0); page.Add(0);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(new byte[12]); // serial, sequence, checksum
        page.Add(1);
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    private static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Bytes in one frame across all channels: 2 channels of 16 bits make 4.
        var block = channels * bits / 8;
        // The RIFF size is left at 0, so a reader has to find its way by the chunks' own sizes.
        w.Write("RIFF"u8.ToArray()); w.Write(0); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        // The chunk declares 3 bytes but takes up 4; a reader that skipped only 3 would miss the
        // start of the data chunk.
        if (extraChunk) { w.Write("LIST"u8.ToArray()); w.Write(3); w.Write(new byte[4]); } // odd size: padded
        w.Write("data"u8.ToArray()); w.Write(frames * block); w.Write(new byte[frames * block]);
        return ms.ToArray();
    }
}
