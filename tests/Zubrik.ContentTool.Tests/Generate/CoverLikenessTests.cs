using System.Globalization;
using Zubrik.Content.Tests;
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public class CoverLikenessTests
{
    // Below this two covers read as one picture on a shelf of thumbnails: the old twin halftone
    // covers of the breakbeat and half-time songs measured 0.162 and the closest abstract pair
    // 0.122, while two different scenes on one dark palette (neon heart, chrome sun) measure 0.200.
    private const double Threshold = 0.18;

    private static IReadOnlyList<CoverRequest> Songs() => CoverSongs.Read(File.ReadAllText(RepoFiles.Path("content", "songs.json")));

    [Fact]
    public void A_cover_is_at_no_distance_from_itself_and_the_measure_is_symmetric()
    {
        var a = CoverLikeness.Measure(CoverArt.Render("Glass Petals", "X", "future bass", 3));
        var b = CoverLikeness.Measure(CoverArt.Render("Static Rain", "X", "drum and bass", 3));
        Assert.Equal(0, CoverLikeness.Distance(a, a), 12);
        Assert.Equal(CoverLikeness.Distance(a, b), CoverLikeness.Distance(b, a), 12);
    }

    [Theory]
    // Same scene, another seed: grain and a small hue turn only.
    [InlineData("lo-fi hip hop", "lo-fi hip hop", 0.0, 0.1)]
    [InlineData("house", "house", 0.0, 0.1)]
    // A pale scene against a dark one, and two scenes of different light.
    [InlineData("future bass", "drum and bass", 0.3, 1.0)]
    [InlineData("reggaeton-lite", "trance", 0.3, 1.0)]
    public void The_measure_tells_a_reseeded_cover_from_another_scene(string styleA, string styleB, double low, double high)
    {
        var a = CoverLikeness.Measure(CoverArt.Render("Song", "Artist", styleA, 11));
        var b = CoverLikeness.Measure(CoverArt.Render("Song", "Artist", styleB, 12));
        Assert.InRange(CoverLikeness.Distance(a, b), low, high);
    }

    [Fact]
    public void The_closest_pair_is_the_two_copies_among_different_covers()
    {
        var covers = new[] { "house", "trance", "chiptune", "house" }.Select(s => CoverArt.Render("Same", "Artist", s, 4, 64)).ToList();
        var (first, second, distance) = CoverLikeness.ClosestPair(covers);
        Assert.Equal((0, 3), (first, second));
        Assert.Equal(0, distance, 12);
    }

    [Fact]
    public void Every_song_style_has_a_scene_of_its_own()
    {
        var scenes = Songs().Select(s => (s.Title, Scene: CoverMotifs.For(s.Style)?.Motif)).ToList();
        Assert.All(scenes, s => Assert.True(s.Scene is not null, $"\"{s.Title}\" has no scene"));
        var shared = scenes.GroupBy(s => s.Scene).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(s => s.Title)));
        Assert.Empty(shared);
    }

    [Fact]
    public void No_two_committed_song_covers_look_alike_and_each_is_what_the_generator_draws()
    {
        var songs = Songs();
        var committed = songs.Select(s => File.ReadAllBytes(RepoFiles.Path("content", "pictures", s.SongId.ToString(CultureInfo.InvariantCulture) + ".png"))).ToList();
        for (var i = 0; i < songs.Count; i++)
            Assert.True(committed[i].SequenceEqual(CoverArt.Render(songs[i].Title, songs[i].Artist, songs[i].Style, songs[i].Seed ?? GenerateCommand.DefaultSeed)),
                $"content/pictures/{songs[i].SongId}.png is not the generator's cover of \"{songs[i].Title}\"; run zubrik-content tables");
        var (first, second, distance) = CoverLikeness.ClosestPair(committed);
        Assert.True(distance >= Threshold, $"\"{songs[first].Title}\" and \"{songs[second].Title}\" are {distance:0.000} apart (under {Threshold})");
    }
}
