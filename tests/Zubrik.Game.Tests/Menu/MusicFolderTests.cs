/*
 * Checks how MusicFolder lists a folder, which names it accepts as audio, and what it gives as the
 * folder above. The listing tests work on real files in a temporary root, which the constructor
 * phase creates and Dispose deletes with its contents. They read the returned entries together
 * with the Problem and Truncated flags, since a listing reports trouble through these.
 */
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Menu;

public sealed class MusicFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zubrik-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates empty files below the root, with any parent folder a name needs. Having no content,
    /// they can be recognised by name alone.
    /// </summary>
    private void Files(params string[] names)
    {
        foreach (var n in names)
        {
            var path = Path.Combine(root, n);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }
    }

    [Fact]
    public void A_folder_lists_its_visible_folders_then_its_audio_files_each_by_name()
    {
        // Six of these must stay out or move: the dot file, the text and script files and the
        // double extension are dropped, while "A Song.MP3" stays despite its capitals.
        Files("b.ogg", "A Song.MP3", "notes.txt", "c.flac", "d.wav", ".hidden.mp3", "run.sh", "song.mp3.exe");
        foreach (var d in new[] { "zeta", "Alpha", ".cache" }) Directory.CreateDirectory(Path.Combine(root, d));
        var listing = MusicFolder.List(root);
        Assert.Null(listing.Problem);
        Assert.False(listing.Truncated);
        Assert.Equal(["Alpha", "zeta", "A Song.MP3", "b.ogg", "c.flac", "d.wav"], listing.Entries.Select(e => e.Name));
        Assert.Equal([true, true, false, false, false, false], listing.Entries.Select(e => e.IsFolder));
        Assert.Equal(Path.Combine(root, "b.ogg"), listing.Entries[3].Path);
    }

    [Fact]
    public void A_huge_folder_is_cut_at_the_limit_and_says_so()
    {
        // Four-digit padding makes name order equal number order, so the cut list must still begin
        // with t0000.ogg.
        Files(Enumerable.Range(0, MusicFolder.MaxEntries + 5).Select(i => $"t{i:D4}.ogg").ToArray());
        var listing = MusicFolder.List(root);
        Assert.True(listing.Truncated);
        Assert.Equal(MusicFolder.MaxEntries, listing.Entries.Count);
        Assert.Equal("t0000.ogg", listing.Entries[0].Name);
    }

    [Fact]
    public void A_missing_folder_lists_nothing_and_says_it_cannot_be_read()
    {
        var listing = MusicFolder.List(Path.Combine(root, "gone"));
        Assert.Empty(listing.Entries);
        Assert.NotNull(listing.Problem);
    }

    [Theory]
    [InlineData("x.ogg", true)]
    [InlineData("x.FLAC", true)]
    [InlineData("x.wav", true)]
    [InlineData("x.mp3", true)]
    [InlineData("x.m4a", false)]
    [InlineData("x.ogg.txt", false)]
    [InlineData("ogg", false)]
    public void Only_the_formats_the_import_takes_count_as_audio(string name, bool audio) => Assert.Equal(audio, MusicFolder.IsAudio(name));

    [Fact]
    public void The_top_of_the_tree_has_no_folder_above_it()
    {
        // With a separator at its end, the path must still give the folder above root, not root
        // itself.
        Assert.Equal(Path.GetDirectoryName(root), MusicFolder.Parent(root + Path.DirectorySeparatorChar));
        Assert.Null(MusicFolder.Parent(Path.GetPathRoot(root)!));
    }
}
