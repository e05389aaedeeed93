using System.Text.Json;
using Zubrik.Gameplay;

namespace Zubrik.Gameplay.Tests;

public class LevelThinningTests
{
    /// <summary>Notes as "time:kind" with the file's kind values (1 Normal, 2 Star, 5 Boom, 6 Coin).</summary>
    private static List<NoteData> Load(float bpm, string notes)
    {
        var list = new List<NoteData>();
        var loader = new LevelLoader(list, bpm);
        foreach (var n in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = n.Split(':');
            loader.InitData(new NoteData([parts[0], "", parts[1]]));
        }
        return list;
    }

    private static string Show(List<NoteData> list) =>
        string.Join(" ", list.Select(n => $"{n.Time}:{(int)n.Type + 1}"));

    private static string TwentyNotes(int first, int step) =>
        string.Join(" ", Enumerable.Range(0, 20).Select(i => $"{first + i * step}:1"));

    [Theory]
    // Tempo 120: a beat is 500 ms, "too close" is under 150 ms, "close" under 275 ms.
    // Twenty notes half a beat apart: six close notes kept, six dropped, each drop making the next far.
    [InlineData(120f, "twenty", "1000:1 1250:1 1500:1 1750:1 2000:1 2250:1 2500:1 3000:1 3500:1 4000:1 4500:1 5000:1 5500:1 5750:1")]
    // A leading Boom is the reference but is not kept: the next note is measured from it.
    [InlineData(120f, "1000:5 1100:1 1200:1 1600:1", "1200:1 1600:1")]
    // A star 0.2 beat after a kept note moves onto it.
    [InlineData(120f, "1000:1 1100:2 1600:1", "1000:2 1600:1")]
    // Equal times are both kept and the reference stays.
    [InlineData(120f, "1000:1 1000:6 1000:1 1200:1", "1000:1 1000:6 1000:1 1200:1")]
    // A note earlier than the last kept one is dropped; an earlier star turns the last kept note into a star.
    [InlineData(120f, "1000:1 1600:1 900:1 2200:1", "1000:1 1600:1 2200:1")]
    [InlineData(120f, "1000:1 1600:1 900:2", "1000:1 1600:2")]
    // A close star is never thinned: it is kept like a far note.
    [InlineData(120f, "1000:1 1200:2 1400:2", "1000:1 1200:2 1400:2")]
    // Exactly 0.3 beat is not "too close" in 32-bit floats (150 ms × 0.001 equals 0.5 × 0.3).
    [InlineData(120f, "1000:1 1150:1", "1000:1 1150:1")]
    // A first note at 0 ms of kind Normal looks like the empty note, so the next note becomes its own reference.
    [InlineData(120f, "0:1 40:1 100:1", "0:1 40:1")]
    // After a leading Boom a star with no earlier note keeps its star.
    [InlineData(120f, "1000:5 1050:2 1600:1", "1050:2 1600:1")]
    public void ThinsAsTheTempoSays(float bpm, string notes, string expected)
    {
        if (notes == "twenty") notes = TwentyNotes(1000, 250);
        Assert.Equal(expected, Show(Load(bpm, notes)));
    }

    [Fact]
    public void The_close_note_counter_runs_over_the_whole_level()
    {
        // Six close notes spread between far ones bring the counter to 6: the next close note is dropped.
        var notes = "1000:1 " + string.Join(" ", Enumerable.Range(0, 6).Select(i => $"{2000 + i * 1000}:1 {2250 + i * 1000}:1"))
            + " 9000:1 9250:1 9600:1";
        var kept = Load(120f, notes);
        Assert.DoesNotContain(kept, n => n.Time == 9250);
        Assert.Contains(kept, n => n.Time == 9600); // 0.6 beat after the last kept note: always kept
    }

    [Fact]
    public void A_start_resets_the_list()
    {
        var list = new List<NoteData> { new(NoteType.Coin) };
        var loader = new LevelLoader(list, 100f);
        Assert.Empty(list);
        loader.InitData(JsonDocument.Parse("[\"500\",\"2\",\"6\"]").RootElement);
        Assert.Equal(NoteType.Coin, Assert.Single(list).Type);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    [InlineData(float.NaN)]
    public void A_tempo_that_is_not_positive_is_refused(float bpm) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelLoader([], bpm));
}
