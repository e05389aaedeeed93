/*
 * Runs the analyze command in-process and checks its exit code, its JSON and text output, and its
 * error messages. Run passes the arguments with two string writers in place of the console and
 * returns what the command left in each. Input is either an encoded click fixture with known click
 * times, or a file written to a temporary folder that lives as long as one test case. Exit code 0
 * means a result, 1 an input that cannot be read, and 2 a mistake in the arguments.
 */
using System.Globalization;
using System.Text.Json;
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;

namespace Zubrik.ContentTool.Tests.Analyze;

public sealed class AnalyzeCommandTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time, or leftovers of an aborted run, out of
    /// each other's folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"zubrik-analyze-{Guid.NewGuid():N}");

    public AnalyzeCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = AnalyzeCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Returns the full path, ready to be passed as an argument.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Json_output_holds_the_file_length_tempo_and_every_onset()
    {
        var mp3 = ClickFixtures.PathOf("clicks-44k-mono-cbr.mp3");

        var (code, output, _) = Run(mp3, "--json");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(mp3, root.GetProperty("file").GetString());
        Assert.Equal(3000.0, root.GetProperty("durationMs").GetDouble());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("tempo").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("beatOffsetMs").ValueKind);
        var onsets = root.GetProperty("onsets").EnumerateArray().ToList();
        var times = onsets.Select(o => o.GetProperty("timeMs").GetDouble()).ToList();
        // The count has to be checked first: Zip stops at the shorter sequence, so a missing or
        // extra onset would pass the comparison below.
        Assert.Equal(ClickFixtures.ClickSeconds.Length, times.Count);
        // Click times are in seconds and the output in milliseconds; each may be off by 1 ms.
        Assert.All(ClickFixtures.ClickSeconds.Zip(times), p => Assert.InRange(p.Second, p.First * 1000 - 1, p.First * 1000 + 1));
        Assert.All(onsets, o => Assert.InRange(o.GetProperty("strength").GetDouble(), 0, 1));
        Assert.All(onsets, o => Assert.Contains(o.GetProperty("band").GetString(), new[] { "low", "mid", "high" }));
    }

    [Fact]
    public void Text_output_reads_tempo_first_beat_count_then_one_line_per_onset()
    {
        var wav = Path.Combine(folder, "beat.wav");
        // A beat of 120 BPM that starts at 0.5 s gives the values expected below: 120.00 BPM and a
        // first beat at 500.0 ms.
        File.WriteAllBytes(wav, WavWriter.Write(new TestSignals(12).BackBeat(120, 0.5).Samples, TestSignals.Rate, WavWriter.Layout.Pcm16));

        // A comma-decimal machine must read and write the same numbers.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        (int Code, string Out, string Err) result;
        // The culture belongs to the thread, which later tests may reuse, so it is put back even
        // when the run throws.
        try { result = Run(wav, "--bpm", "118"); }
        finally { CultureInfo.CurrentCulture = culture; }
        var (code, output, _) = result;

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("tempo: 120.00 BPM", lines[2]);
        Assert.Equal("first beat: 500.0 ms", lines[3]);
        // The error is relative to the given tempo: 120 / 118 - 1 = 0.01695, printed as +1.69 %.
        Assert.Equal("tempo error: +1.69 % against 118 BPM", lines[4]);
        var count = int.Parse(lines[5]["onsets: ".Length..], CultureInfo.InvariantCulture);
        // Six lines, 0 to 5, come before the onsets, so the remainder must match the announced
        // count.
        Assert.Equal(count, lines.Length - 6);
        // The pattern pins the point as decimal separator in both numbers, although the run used a
        // comma culture.
        Assert.Matches(@"^\s+500\.0 ms  [01]\.\d{3}  low$", lines[6]);
    }

    [Fact]
    public void A_level_is_scored_by_the_share_of_its_notes_on_onsets()
    {
        // Five notes on the clicks (numbers, texts, an object read by position), one 40 ms off, one Boom that the run never sees.
        var level = Write("level.json", """
            [[250, "1", 1], ["753", "", "2", "", "", "", "0"], [1200], [1900, "2", 3, 0, "0.5", 0, 1.5], {"t": 2500, "type": 6},
             [1240, "", 1], [2000, "", 5]]
            """);

        var (code, output, _) = Run(ClickFixtures.PathOf("clicks-48k-stereo-vbr.mp3"), "--level", level, "--json");

        Assert.Equal(0, code);
        var result = JsonDocument.Parse(output).RootElement.GetProperty("level");
        // Of seven entries the Boom at 2000 ms, type 5, is left out, so six count. The note at
        // 1240 ms is 40 ms off the click at 1200 and is not aligned, which gives 5 / 6 = 0.8333.
        Assert.Equal(6, result.GetProperty("notes").GetInt32());
        Assert.Equal(1, result.GetProperty("skippedBooms").GetInt32());
        Assert.Equal(5, result.GetProperty("aligned").GetInt32());
        Assert.Equal(Math.Round(5 / 6.0, 4), result.GetProperty("fraction").GetDouble());
        // Most offsets are near zero, so one bad note barely moves the median, while the 95th
        // percentile climbs towards its 40 ms.
        Assert.InRange(result.GetProperty("medianOffsetMs").GetDouble(), 0, 1);
        Assert.InRange(result.GetProperty("p95OffsetMs").GetDouble(), 20, 40);
    }

    [Theory]
    [InlineData("missing.mp3", "no such file")]
    [InlineData("notes.txt", "unknown audio format")]
    [InlineData("broken.wav", "truncated")]
    public void Unreadable_audio_is_an_error_on_stderr(string name, string message)
    {
        Write("notes.txt", "hello");
        var wav = WavWriter.Write(ClickFixtures.Render(), TestSignals.Rate, WavWriter.Layout.Pcm16);
        // The first 1000 bytes keep the header, which still announces the full length of the sound
        // data.
        File.WriteAllBytes(Path.Combine(folder, "broken.wav"), wav[..1000]);

        var (code, output, error) = Run(Path.Combine(folder, name));

        Assert.Equal(1, code);
        // Standard output stays empty on failure, so a script reading it never receives half a
        // result.
        Assert.Empty(output);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The object gets as far as the check of its notes, whereas the bare string is refused for not
    /// being an array. The last row has an empty message, which any text contains: it pins the exit
    /// code and the empty output, not the parser's wording.
    /// </summary>
    [Theory]
    [InlineData("[[\"soon\", 1]]", "no integer time")]
    [InlineData("{\"notes\": []}", "no integer time")]
    [InlineData("\"250\"", "JSON array")]
    [InlineData("[[1000, 1], [", "")]
    public void A_bad_level_file_is_an_error(string json, string message)
    {
        var level = Write("bad.json", json);

        var (code, output, error) = Run(ClickFixtures.PathOf("clicks-44k-mono-cbr.mp3"), "--level", level);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// No a.mp3 is created, yet the code is 2 and not 1: mistakes in the arguments are reported
    /// ahead of a missing file.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "needs an audio file")]
    [InlineData(new[] { "a.mp3", "b.mp3" }, "one audio file")]
    [InlineData(new[] { "a.mp3", "--bpm" }, "--bpm needs a value")]
    [InlineData(new[] { "a.mp3", "--bpm", "fast" }, "positive number")]
    [InlineData(new[] { "a.mp3", "--bpm", "-120" }, "positive number")]
    [InlineData(new[] { "a.mp3", "--loud" }, "unknown option")]
    public void Usage_mistakes_exit_with_2_and_the_usage(string[] args, string message)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Contains(AnalyzeCommand.Usage, error);
    }
}
