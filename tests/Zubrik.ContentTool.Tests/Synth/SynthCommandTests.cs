using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.Core;

namespace Zubrik.ContentTool.Tests.Synth;

public class SynthCommandTests
{
    private static (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        var code = SynthCommand.Run(args, new StringWriter(), error, () => null);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--jobs", "0")]
    [InlineData("--bogus")]
    [InlineData("--only", "No Such Song")]
    public void Bad_arguments_exit_with_usage_code(params string[] args)
    {
        Assert.Equal(2, Run(args).Code);
    }

    [Fact]
    public void Without_lame_it_says_so_and_writes_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zubrik-synth-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, error) = Run("--out", dir);

            Assert.Equal(1, code);
            Assert.Contains("lame", error);
            Assert.False(Directory.Exists(Path.Combine(dir, "content")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_sound_renders_short_clean_and_under_the_music()
    {
        foreach (var name in MusicName.All.Where(n => n != MusicName.bgm))
        {
            var sound = SoundEffects.Render(name);
            var peak = 20 * Math.Log10(sound.Left.Concat(sound.Right).Max(Math.Abs));

            Assert.InRange(sound.DurationSeconds, 0.05, 2.5);
            Assert.InRange(peak, SoundEffects.PeakDb - 0.1, SoundEffects.PeakDb + 0.1);
            Assert.InRange(TruePeak.PeakDb(sound), -40, -6);
        }
    }

    [Fact]
    public void Catalogue_has_twelve_distinct_styles_in_tempo_with_a_gentle_first_song()
    {
        var songs = SongCatalogue.Songs;

        Assert.True(songs.Count >= 12);
        Assert.Equal(songs.Count, songs.Select(s => s.Kind).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        Assert.Contains(songs, s => s.Name == "Say Were Sorry");
        Assert.True(songs[0].Gentle && songs[0].Bpm <= songs.Min(s => s.Bpm) + 2);
        Assert.All(songs, s => Assert.InRange(s.Bpm, 90, 170));
        Assert.All(songs, s => Assert.Matches("^PathWeight[1-6]$", s.PathWeight));
        foreach (var s in songs)
            Assert.InRange(Zubrik.ContentTool.Synth.Arrangement.Arranger.Arrange(s).LengthSeconds, 70, 150);
    }
}
