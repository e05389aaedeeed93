/*
 * Follows a song from the download screen into a real run in RunWorld, which must receive the same
 * song object, its packaged clip and the selected theme, and build notes from the level.
 */
using Zubrik.Core;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.LevelDownload;

public class DownLoadToRunTests
{
    [Fact]
    public void The_screen_hands_the_song_its_packaged_clip_and_theme_to_the_run_which_builds_its_track()
    {
        using var w = new RunWorld();
        var song = RunWorld.Song();
        w.Level(song.SongName, RunWorld.Regular(12));
        Directory.CreateDirectory(Path.Combine(w.Host.Resources.RootFolder!, "Musics"));
        // The 70 s length is checked again on the run's clip, which identifies this file.
        Wav.Write(Path.Combine(w.Host.Resources.RootFolder!, "Musics", song.SongName + ".wav"), 70);
        PlayerLocalData.Power = 1;
        PlayerLocalData.SetSelectTheme(3, 1);

        var screen = UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false);
        Assert.IsAssignableFrom<Zubrik.Data.ILevelDownload>(screen).InitData(song);
        // These steps must outlast the screen's minimum wait.
        w.Host.Step(100);

        Assert.Same(song, w.Gm.CurrentSong);
        Assert.Equal(70, w.Gm.music.Clip!.LengthSeconds, 2);
        Assert.Equal(3, w.Gm.CurrentSceneIndex);
        Assert.NotEmpty(w.Gm.noteList);
        Assert.False(UIManager.Instance.IsActive(UIType.DOWNLOAD));
        Assert.Equal(0, PlayerLocalData.Power);
    }
}
