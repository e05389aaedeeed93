/*
 * Opens the main view on the player's own music tab, with a PreviewMusicImport in place of the
 * real import. The states build on Show, which sets the profile, plugs the import in and switches
 * to the tab. Working and Failed keep a reference to that same import, so they can start an import
 * through the shelf and then report progress or failure from the other side. Chooser and Remove
 * open a dialog over the tab instead.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The main view on its "My music" tab in each state of the player's own music.</summary>
internal static class MyMusicPreviews
{
    /// <summary>
    /// Descriptions by state name; the keys are matched with their letter case, whereas Find
    /// accepts any case.
    /// </summary>
    public static readonly Dictionary<string, string> Names = new()
    {
        ["MYMUSIC_EMPTY"] = "the My music tab before any import: the add bar and the drop hint",
        ["MYMUSIC"] = "the My music tab with three imported songs, one played to two stars",
        ["MYMUSIC_WORKING"] = "the My music tab while a song is analysed, at 40 %",
        ["MYMUSIC_FAILED"] = "the My music tab after a file could not be imported: its message in a tip",
        ["MYMUSIC_CHOOSER"] = "the music chooser over the tab, on the player's music folder",
        ["MYMUSIC_REMOVE"] = "the question before an imported song is removed",
    };

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "MYMUSIC_EMPTY" => host => Show(host, new PreviewMusicImport()),
        "MYMUSIC" => host => Show(host, WithSongs(host)),
        "MYMUSIC_WORKING" => host => Working(host),
        "MYMUSIC_FAILED" => host => Failed(host),
        "MYMUSIC_CHOOSER" => host => Chooser(host),
        "MYMUSIC_REMOVE" => host => Remove(host),
        _ => null,
    };

    private static PreviewMusicImport WithSongs(EngineHost host)
    {
        var import = new PreviewMusicImport();
        var first = PreviewMusicImport.Song(990001, "Night Drive", "Me & the band", 128);
        import.Add(first);
        import.Add(PreviewMusicImport.Song(990002, "Garden Rain", "", 84));
        import.Add(PreviewMusicImport.Song(990003, "Bright Morning Run", "Demo tape", 172));
        // The stars and score go to the store under the song's own keys, and ReadPreferences then
        // loads them into the song object. Without that last call the object would not pick them
        // up here.
        host.Preferences.SetInt(first.Key(Data.SongData.LevelStarSuffix), 2);
        host.Preferences.SetInt(first.Key(Data.SongData.LevelScoreSuffix), 18400);
        first.ReadPreferences();
        return import;
    }

    /// <summary>
    /// Gives null when the main view or its music shelf is missing, so callers must allow for that.
    /// </summary>
    private static MainView? Show(EngineHost host, PreviewMusicImport import)
    {
        PlayerLocalData.Power = 4;
        PlayerLocalData.Coin = 1280;
        PlayerLocalData.PlayerStar = 42;
        // Collected today: the daily box would cover the view.
        PlayerLocalData.SetDailyTime(host.Clock.Now);
        if (UIManager.Instance.ShowPanel(UIType.MAIN, false) is not MainView view || view.myMusic is null) return null;
        // The import is set before the tab is shown, so the list is built from the sample songs.
        // One frame passes first, and sixty more let the tab settle.
        view.myMusic.Import = import;
        host.Step();
        view.ShowSongList(SongListView.MineTab);
        host.Step(60);
        return view;
    }

    private static Component? Working(EngineHost host)
    {
        var import = WithSongs(host);
        var view = Show(host, import);
        // Show returns a view only when it has a shelf, so this early return in practice hands on
        // null.
        if (view?.myMusic is not { } shelf) return view;
        // The import has to be started first, since the progress reported next belongs to it. The
        // path is only a name to show, and no such file is made here.
        shelf.StartImport("/home/player/Music/Summer Tape.ogg");
        import.Progress(0.4, "Finding the beat");
        host.Step();
        return view;
    }

    private static Component? Failed(EngineHost host)
    {
        var import = WithSongs(host);
        var view = Show(host, import);
        if (view?.myMusic is not { } shelf) return view;
        shelf.StartImport("/home/player/Music/voice memo.wav");
        // A frame passes between start and failure, so the shelf has run with the import under way
        // before it is told of the failure. Ten more follow for the message to appear.
        host.Step();
        import.Fail("This recording is shorter than 20 seconds: nothing was added");
        host.Step(10);
        return view;
    }

    private static Component? Chooser(EngineHost host)
    {
        var view = Show(host, WithSongs(host));
        // A view without a chooser is still returned, showing the plain tab.
        if (view?.myMusic?.chooser is not { } chooser) return view;
        chooser.Open(SampleFolder());
        host.Step(2);
        return view;
    }

    // A folder as a player's might look, in the preview's own data folder: names only, the files are empty.
    private static string SampleFolder()
    {
        // The folder lies under the app's data path and stays there after the preview. Creating
        // directories that exist does no harm, so this can run again.
        var root = Path.Combine(GameConfig.persistentDataPath, "preview-music", "Music");
        foreach (var dir in new[] { "Albums", "Live sets", "Podcasts" }) Directory.CreateDirectory(Path.Combine(root, dir));
        foreach (var file in new[] { "Bright Morning Run.flac", "Garden Rain.ogg", "Night Drive.mp3", "Summer Tape.ogg", "voice memo.wav", "lyrics.txt" })
        {
            var path = Path.Combine(root, file);
            // A file already present keeps its content; a missing one is created with zero bytes.
            if (!File.Exists(path)) File.WriteAllBytes(path, []);
        }
        return root;
    }

    private static Component? Remove(EngineHost host)
    {
        var import = WithSongs(host);
        var view = Show(host, import);
        // Asks about the second sample song. The question is left unanswered, so the preview
        // itself removes nothing.
        view?.myMusic?.AskRemove(import.Songs[1]);
        host.Step(2);
        return view;
    }
}
