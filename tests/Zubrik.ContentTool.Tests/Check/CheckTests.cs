/*
 * Tests the measurements behind the check command one by one, FluxOnsets, OctaveBalance and
 * ChartMeasure, and then the command itself through CheckCommand.Run. The signals and charts are
 * built so that the expected figures can be worked out by hand. The end-to-end test writes a small
 * content folder with a manifest, one song and one level, and reads the JSON report back.
 */
using System.Text.Json;
using Zubrik.ContentTool.Check;
using Zubrik.ContentTool.Tests.Analyze;

namespace Zubrik.ContentTool.Tests.Check;

public sealed class CheckTests : IDisposable
{
    private const int Rate = TestSignals.Rate;
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own, made in
    /// the constructor and removed with its contents in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"zubrik-check-{Guid.NewGuid():N}");

    public CheckTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_flux_detector_finds_every_click_within_ten_milliseconds_and_nothing_in_silence()
    {
        var signal = new TestSignals(3.0);
        foreach (var t in ClickFixtures.ClickSeconds) signal.Click(t, 0.7);

        var onsets = FluxOnsets.Detect(signal.Audio());

        // Zip stops at the shorter list and pairs by position, so the count must be checked first
        // and the onsets must come in time order.
        Assert.Equal(ClickFixtures.ClickSeconds.Length, onsets.Count);
        foreach (var (expected, found) in ClickFixtures.ClickSeconds.Zip(onsets))
            Assert.InRange(found - expected * 1000, -10, 10);
        Assert.Empty(FluxOnsets.Detect(new TestSignals(2.0).Audio()));
    }

    [Theory]
    // A sine lands in its own octave; a mono signal has no side; one channel alone has as much side as mid.
    [InlineData(40.0, 1.0, 0, 1.0, -100.0)]
    [InlineData(80.0, 1.0, 1, 0.0, -100.0)]
    [InlineData(1000.0, 1.0, 5, 0.0, -100.0)]
    [InlineData(1000.0, 0.0, 5, 0.0, 0.0)]
    public void The_spectrum_puts_a_tone_in_its_octave_and_measures_stereo_width(double hz, double rightGain, int loudestOctave, double subShare, double sideMid)
    {
        var left = new float[Rate * 2];
        var right = new float[left.Length];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
            right[i] = left[i] * (float)rightGain;
        }

        var measure = OctaveBalance.Of(new StereoSong(left, right, Rate));

        Assert.Equal(loudestOctave, Array.IndexOf(measure.OctaveDb, measure.OctaveDb.Max()));
        Assert.InRange(measure.SubShare, subShare - 0.15, subShare + 0.15);
        // With equal channels the side signal is zero and its level has no useful exact value, so
        // sideMid serves as an upper limit. Otherwise it is the expected value, compared to one
        // decimal.
        if (rightGain == 1.0) Assert.True(measure.SideMidDb < sideMid, $"side/mid {measure.SideMidDb} dB for a mono signal");
        else Assert.Equal(sideMid, measure.SideMidDb, 1);
    }

    [Fact]
    public void A_chart_is_measured_by_section_density_grid_use_and_its_special_tiles()
    {
        // 120 BPM: a beat is 500 ms. Build 0-4 s with 4 notes, drop 4-8 s with 8 notes, one of them off the grid.
        var notes = new List<ChartNote>();
        for (var i = 0; i < 4; i++) notes.Add(new(i * 1000, 1));
        // The drop notes fall at 4000, 4500, 5000, 5750, 6000, 6500, 7000 and 7500 ms. The first
        // sits on the section border and must count for the drop, not the build.
        for (var i = 0; i < 8; i++) notes.Add(new(4000 + i * 500 + (i == 3 ? 250 : 0), i == 0 ? 2 : 1));
        notes.Add(new(7900, 5));
        var sections = new[] { new SongSection("build", 0, 4000), new SongSection("drop", 4000, 8000) };

        var chart = ChartMeasure.Of(notes, sections, 120);

        Assert.Equal(1.0, chart.DensityByKind["build"], 3);
        // Eight notes in four seconds: the type 5 note at 7900 ms is left out of the density, and
        // also out of the twelve notes that the off-grid share is taken over.
        Assert.Equal(2.0, chart.DensityByKind["drop"], 3);
        Assert.Equal(1 / 12.0, chart.OffQuarterShare, 3);
        // The number after @ is the zero-based section index, so both special tiles are reported
        // in the drop.
        Assert.Equal("star@1 boom@1", chart.SpecialScript);
        // Eleven gaps among twelve playable notes: 4000→4500, 4500→5000, 6250→6500 … only the drop's even steps are one beat.
        Assert.Equal(5 / 11.0, chart.OneBeatGapShare, 3);
    }

    [Fact]
    public void Check_reports_every_song_of_the_manifest_and_refuses_paths_out_of_the_content_folder()
    {
        var signal = new TestSignals(8.0);
        // Clicks run from 0.5 to 7.5 s in half-second steps. The level's five notes all fall on
        // one of them, which is why alignedFlux must be 1.
        for (var t = 0.5; t < 8; t += 0.5) signal.Click(t, 0.6);
        Directory.CreateDirectory(Path.Combine(folder, "music"));
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllBytes(Path.Combine(folder, "music", "a.wav"), WavWriter.Write(signal.Samples, Rate, WavWriter.Layout.Pcm16, 2));
        File.WriteAllText(Path.Combine(folder, "levels", "a.json"), "[[500,\"0\",1],[1000,\"0\",2],[1500,\"0\",1],[4000,\"0\",1],[4500,\"0\",1]]");
        WriteManifest("music/a.wav");

        var (code, output, error) = Run("--content", folder, "--json");

        // Passing the captured error text makes a failed run show its own message.
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(output);
        var song = doc.RootElement.GetProperty("songs")[0];
        Assert.Equal("A", song.GetProperty("name").GetString());
        Assert.Equal(1.0, song.GetProperty("alignedFlux").GetDouble(), 3);
        Assert.Equal("star@0", song.GetProperty("specialScript").GetString());

        // No such file is created, so the message check tells a refused path from a merely missing
        // one.
        WriteManifest("../outside.wav");
        var (refused, _, message) = Run("--content", folder);
        Assert.Equal(1, refused);
        Assert.Contains("leads out of", message);
    }

    /// <summary>
    /// With the $$ prefix single braces are literal JSON and only {{audio}} is filled in. It goes
    /// in unescaped, so the path needs forward slashes.
    /// </summary>
    private void WriteManifest(string audio) => File.WriteAllText(Path.Combine(folder, "songs.json"), $$"""
        {"songs":[{"name":"A","style":"test","bpm":120,"durationMs":8000,"audioFile":"{{audio}}","levelFile":"levels/a.json",
          "sections":[{"kind":"build","startMs":0},{"kind":"drop","startMs":4000}]}]}
        """);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CheckCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
