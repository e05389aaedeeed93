/*
 * Turns one output root into a fixed tree of song audio, previews, level files and a manifest.
 * Each path is computed from Root when read, and the disk is touched only by Create and the two
 * static writers. Create has to run before files are written here, because the writers do not make
 * missing folders.
 */
namespace Zubrik.ContentTool.Synth;

/// <summary>Where the generated files go under the output root.</summary>
internal sealed record ContentPaths(string Root)
{
    public string Music => Path.Combine(Root, "content", "music");
    public string Previews => Path.Combine(Music, "previews");
    public string Levels => Path.Combine(Root, "content", "levels");
    public string Manifest => Path.Combine(Root, "content", "songs.json");
    public string Sounds => Path.Combine(Root, "assets", "Sounds");

    public static string AudioFile(string song) => song + ".mp3";
    public static string LevelFile(string song) => song + "-hard.json";

    public string SongAudio(string song) => Path.Combine(Music, AudioFile(song));
    public string PreviewAudio(string song) => Path.Combine(Previews, AudioFile(song));
    public string Level(string song) => Path.Combine(Levels, LevelFile(song));

    public void Create()
    {
        // CreateDirectory also makes missing parents and accepts existing folders, so the
        // manifest's content folder needs no entry of its own.
        foreach (var d in new[] { Music, Previews, Levels, Sounds }) Directory.CreateDirectory(d);
    }

    /// <summary>Writes text through a temporary file so a failed run leaves the old file whole.</summary>
    public static void WriteText(string path, string text)
    {
        var partial = path + ".partial";
        File.WriteAllText(partial, text, new System.Text.UTF8Encoding(false));
        File.Move(partial, path, overwrite: true);
    }

    public static void WriteBytes(string path, byte[] bytes)
    {
        // The partial file sits beside its target, so the move stays within one folder; a leftover
        // partial is simply overwritten.
        var partial = path + ".partial";
        File.WriteAllBytes(partial, bytes);
        File.Move(partial, path, overwrite: true);
    }
}
