using System.Diagnostics;

namespace Zubrik.ContentTool.Tests.Analyze;

/// <summary>
/// The committed audio fixtures: clicks at known times, encoded once by <see cref="ClickFixtures.Write"/>
/// (run with ZUBRIK_WRITE_FIXTURES=1 on a machine with lame and sox). The tests only read them.
/// </summary>
public static class ClickFixtures
{
    public static readonly double[] ClickSeconds = [0.25, 0.7531, 1.2, 1.90002, 2.5];
    public const double LengthSeconds = 3.0;

    /// <summary>Name, lame or sox arguments, channels: mono CBR at 44.1 kHz, stereo VBR at 48 kHz, and OGG Vorbis.</summary>
    public static readonly (string Name, string Tool, string Arguments, int Channels)[] Files =
    [
        ("clicks-44k-mono-cbr.mp3", "lame", "--quiet -b 64", 1),
        ("clicks-48k-stereo-vbr.mp3", "lame", "--quiet --resample 48 -V 7", 2),
        ("clicks-44k-stereo.ogg", "sox", "-C 0", 2),
    ];

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Analyze", "Fixtures");

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static float[] Render()
    {
        var s = new TestSignals(LengthSeconds);
        foreach (var t in ClickSeconds) s.Click(t, 0.7);
        return s.Samples;
    }

    /// <summary>Writes the fixtures into the source tree.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var wav = Path.Combine(Path.GetTempPath(), $"zubrik-clicks-{Environment.ProcessId}.wav");
        try
        {
            foreach (var (name, tool, arguments, channels) in Files)
            {
                File.WriteAllBytes(wav, WavWriter.Write(Render(), TestSignals.Rate, WavWriter.Layout.Pcm16, channels));
                var output = Path.Combine(folder, name);
                var args = tool == "lame" ? $"{arguments} \"{wav}\" \"{output}\"" : $"\"{wav}\" {arguments} \"{output}\"";
                using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false }) ?? throw new InvalidOperationException($"{tool} did not start");
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed on {name}");
            }
        }
        finally
        {
            File.Delete(wav);
        }
    }
}

/// <summary>A fact that runs only when ZUBRIK_WRITE_FIXTURES=1: it regenerates committed fixtures.</summary>
public sealed class FixtureWriterFactAttribute : FactAttribute
{
    public FixtureWriterFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("ZUBRIK_WRITE_FIXTURES") != "1") Skip = "writes fixtures only with ZUBRIK_WRITE_FIXTURES=1";
    }
}

public class FixtureWriter
{
    [FixtureWriterFact]
    public void Write_click_fixtures_into_the_source_tree()
    {
        var source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../Analyze/Fixtures"));
        ClickFixtures.Write(source);
        foreach (var f in ClickFixtures.Files) Assert.True(new FileInfo(Path.Combine(source, f.Name)).Length > 1000);
    }
}
