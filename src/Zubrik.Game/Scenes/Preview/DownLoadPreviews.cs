using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The download screen with a song: part way through its audio download, and after a failure.</summary>
internal static class DownLoadPreviews
{
    public const float SampleProgress = 0.42f;

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "DOWNLOAD_PROGRESS" => host => Show(host, failed: false),
        "DOWNLOAD_FAILED" => host => Show(host, failed: true),
        _ => null,
    };

    private static Component? Show(EngineHost host, bool failed)
    {
        if (UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false) is not DownLoadPanel panel) return null;
        // A song the app does not carry, so the screen is the one a player waits on while it downloads.
        var songs = DataManager.Instance.SongDataList;
        var song = songs.FirstOrDefault(s => s.Difficulty == SongDifficulty.Normal && !SongFiles.HasClip(host, s)) ?? songs.FirstOrDefault();
        if (song is null) return panel;
        panel.ShowDownloadForPreview(song, SampleProgress);
        if (failed) panel.DownLoadFail();
        host.Step();
        return panel;
    }
}
