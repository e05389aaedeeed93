using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Services;

namespace Zubrik.App.Play;

/// <summary>
/// A song's music, as the download screen finds it: the packaged clip "Musics/" + the song's safe
/// file name, else the downloaded ".mp3" of that name in the data folder, accepted only when it
/// lasts at least to the level's end.
/// </summary>
public static class SongAudio
{
    public static string PackagedResource(SongData song) => SongFiles.PackagedClip(song);

    /// <summary>Where a downloaded song's music is kept, or null without a data folder.</summary>
    public static string? DownloadedPath(EngineHost host, SongData song) =>
        host.DataFolder is null ? null : SongFiles.DownloadedClip(song);

    /// <summary>True when the song's music is packaged or downloaded (nothing is decoded).</summary>
    public static bool IsAvailable(EngineHost host, SongData song) =>
        host.Resources.Resolve<AudioClip>(PackagedResource(song)) is not null
        || DownloadedPath(host, song) is { } file && File.Exists(file);

    /// <summary>Loads the music; null with <paramref name="problem"/> set when it cannot be played.</summary>
    public static AudioClip? Load(EngineHost host, SongData song, out string? problem)
    {
        problem = null;
        if (host.Resources.Resolve<AudioClip>(PackagedResource(song)) is not null)
        {
            if (host.Resources.Load<AudioClip>(PackagedResource(song)) is { } packaged) return packaged;
            problem = $"the packaged music of \"{song.SongName}\" could not be read";
            return null;
        }
        if (DownloadedPath(host, song) is not { } file || !File.Exists(file))
        {
            problem = $"the music of \"{song.SongName}\" is neither packaged nor downloaded";
            return null;
        }
        if (MyMusicFiles.IsImported(song))
        {
            // The player's own song was checked when it was imported, and there is no other copy to fetch: it is never deleted here.
            var own = host.Resources.LoadFile<AudioClip>(file, song.SongName);
            problem = own is null ? $"the imported music {file} could not be read" : null;
            return own;
        }
        // A download is untrusted: bounded and checked from its header before any decoder sees it.
        if (MediaLimits.CheckAudio(file) is { } refused)
        {
            FileTool.DiscardDamagedDownload(file);
            problem = $"the downloaded music {file} was refused ({refused}) and deleted; it is fetched again next time";
            return null;
        }
        var clip = host.Resources.LoadFile<AudioClip>(file, song.SongName);
        if (clip is null)
        {
            FileTool.DiscardDamagedDownload(file);
            problem = $"the downloaded music {file} could not be read and was deleted; it is fetched again next time";
        }
        else if (clip.LengthSeconds * 1000.0 < song.EndTime)
            problem = FormattableString.Invariant($"the downloaded music {file} lasts {clip.LengthSeconds:0.###} s, shorter than its level ({song.EndTime / 1000.0:0.###} s)");
        return problem is null ? clip : null;
    }
}
