/*
 * Tests FLAC decoding against files made on the spot by the flac command-line encoder, and the
 * steps that follow decoding: import, fitting a WAV to a size, and decoding under limits. Most
 * tests build a beat with TestWav, pass it through Encode and compare the decoder's result with
 * the source WAV. Those that need the encoder skip themselves when it is not installed; the size
 * test works on plain WAV data.
 */
using System.Diagnostics;
using Zubrik.Content.Audio;

namespace Zubrik.Content.Tests.Audio;

public class FlacDecoderTests
{
    /// <summary>
    /// Returns null when neither path exists. Tests check this before they call Encode, which
    /// relies on a path being there.
    /// </summary>
    private static string? FlacTool() =>
        new[] { "/usr/bin/flac", "/usr/local/bin/flac" }.FirstOrDefault(File.Exists);

    /// <summary>The WAV encoded by the reference encoder with <paramref name="arguments"/>.</summary>
    private static byte[] Encode(byte[] wav, string arguments)
    {
        // A folder per call keeps the fixed names in.wav and out.flac from clashing; the finally
        // block deletes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("zubrik-flac-");
        try
        {
            var input = Path.Combine(dir.FullName, "in.wav");
            var output = Path.Combine(dir.FullName, "out.flac");
            File.WriteAllBytes(input, wav);
            var start = new ProcessStartInfo(FlacTool()!) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Splits on spaces, so one argument cannot itself contain a space.
            foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
            // The encoder runs silently (-s), overwrites an existing output (-f) and writes to the
            // path after -o.
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(output);
            start.ArgumentList.Add(input);
            using var p = Process.Start(start)!;
            // Drains the error pipe before waiting, so the encoder cannot block on a full one.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            return File.ReadAllBytes(output);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableTheory]
    // Fixed predictors only, the default LPC, the strongest LPC with exhaustive stereo modes, 24 and 8 bits, mono.
    [InlineData(16, 2, "-0")]
    [InlineData(16, 2, "-5")]
    [InlineData(16, 2, "-8 --exhaustive-model-search")]
    [InlineData(24, 2, "-8")]
    [InlineData(24, 1, "-5")]
    [InlineData(8, 2, "-5")]
    public void A_file_from_the_reference_encoder_decodes_to_the_samples_it_was_made_of(int bits, int channels, string arguments)
    {
        Skip.If(FlacTool() is null, "the flac encoder is not installed");
        var (left, right) = TestWav.Beat(3, 44100, bits, 120, seed: bits + channels);
        var wav = channels == 2 ? TestWav.Write(44100, bits, left, right) : TestWav.Write(44100, bits, left);
        // The expected samples come from the WAV through WavReader, so both sides are compared as
        // decoded samples rather than as raw integers.
        var expected = WavReader.Read(wav);

        var flac = AudioDecoder.Decode(Encode(wav, arguments));

        Assert.Equal(("flac", 44100, channels), (flac.Format, flac.SampleRate, flac.Channels));
        // Must precede the comparison, because Zip stops at the shorter sequence and would hide
        // missing samples.
        Assert.Equal(expected.Samples.Length, flac.Samples.Length);
        var worst = expected.Samples.Zip(flac.Samples, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst < 1e-6, $"largest difference {worst}");
    }

    [SkippableTheory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    public void A_damaged_file_fails_as_damaged_rather_than_decoding_noise(string damage)
    {
        Skip.If(FlacTool() is null, "the flac encoder is not installed");
        var (left, right) = TestWav.Beat(2, 44100, 16, 120);
        var flac = Encode(TestWav.Write(44100, 16, left, right), "-5");
        // Truncation keeps the first two thirds. The other case changes one byte in the middle, so
        // the header at the front stays readable and the damage lies in the audio.
        var bad = damage == "truncated" ? flac[..(flac.Length * 2 / 3)] : (byte[])flac.Clone();
        if (damage == "flipped") bad[bad.Length / 2] ^= 0x5A;

        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(bad));
        Assert.Contains(damage == "truncated" ? "truncated" : "damaged", e.Message);
    }

    [SkippableFact]
    public void An_imported_flac_file_is_stored_as_a_wav_of_the_same_sound()
    {
        Skip.If(FlacTool() is null, "the flac encoder is not installed");
        var (left, right) = TestWav.Beat(25, 44100, 16, 120);
        var wav = TestWav.Write(44100, 16, left, right);
        var root = Directory.CreateTempSubdirectory("zubrik-flac-import-");
        try
        {
            var file = Path.Combine(root.FullName, "song.flac");
            File.WriteAllBytes(file, Encode(wav, "-5"));
            var importer = new Zubrik.Content.Import.SongImporter(new Zubrik.Content.Import.MusicLibrary(root.FullName));

            var outcome = importer.Import(file);

            Assert.EndsWith(".wav", outcome.Record.SongUrl);
            // SongUrl is the prefix "mymusic:" followed by the file name; cutting the prefix off
            // gives the name inside the library folder.
            var stored = Path.Combine(importer.Library.Folder, outcome.Record.SongUrl["mymusic:".Length..]);
            // FLAC is lossless, so the stored WAV can be required to match the source byte for
            // byte, header included.
            Assert.Equal(wav, File.ReadAllBytes(stored));
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Theory]
    // Room for all of it, for one channel, for one channel at half the rate.
    [InlineData(1.0, 2, 44100)]
    [InlineData(0.6, 1, 44100)]
    [InlineData(0.3, 1, 22050)]
    public void A_wav_too_big_to_play_is_made_to_fit_by_mixing_to_one_channel_then_lowering_the_rate(double room, int channels, int rate)
    {
        var (left, right) = TestWav.Beat(2, 44100, 16, 120);
        var wav = TestWav.Write(44100, 16, left, right);

        // The source holds about 352,800 bytes of samples; one channel takes 176,400 and half the
        // rate 88,200. A room of 0.6 (about 211,700) therefore fits one channel, and 0.3 (about
        // 105,900) needs the lower rate too. The 64 bytes leave space for the header.
        var fitted = AudioDecoder.ToPlayableWav(wav, (long)(wav.Length * room) + 64);

        Assert.True(fitted.Length <= wav.Length * room + 64);
        var decoded = WavReader.Read(fitted);
        Assert.Equal((channels, rate), (decoded.Channels, decoded.SampleRate));
        // The same sound: each output sample is the mean of the frames it stands for.
        var original = WavReader.Read(wav).Samples;
        var factor = 44100 / rate;
        // Samples is indexed by frame here, as the factor depends on the rate alone. At 22,050 Hz
        // the factor is 2, so output sample 997 must be the mean of originals 1994 and 1995.
        // Checking one in 997 covers the length of the file cheaply.
        for (var i = 0; i < decoded.Samples.Length; i += 997)
            Assert.Equal(original.Skip(i * factor).Take(factor).Average(), decoded.Samples[i], 3);
    }

    [SkippableFact]
    public void Decoding_with_limits_keeps_the_analysis_rate_and_refuses_what_runs_past_the_length()
    {
        Skip.If(FlacTool() is null, "the flac encoder is not installed");
        var (left, right) = TestWav.Beat(4, 48000, 16, 120);
        var flac = Encode(TestWav.Write(48000, 16, left, right), "-5");

        var kept = AudioDecoder.Decode(flac, "", new DecodeLimits(5, 22050));

        // Halving 48,000 gives 24,000, still at or above the 22,050 asked for; a third would be
        // 16,000, below it.
        Assert.Equal(24000, kept.SampleRate);
        Assert.Equal(4.0, kept.DurationSeconds, 3);
        // The same 4 s file passes a limit of 5 s above and must be refused at 3 s.
        Assert.Throws<AudioTooLongException>(() => AudioDecoder.Decode(flac, "", new DecodeLimits(3, 22050)));
    }
}
