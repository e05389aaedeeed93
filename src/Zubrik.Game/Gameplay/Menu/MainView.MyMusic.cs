using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class MainView
{
    /// <summary>The player's own music over the mine tab: add button, progress, drops, chooser.</summary>
    public MyMusicShelf? myMusic;

    /// <summary>The percentage on the My music tab while an import works out of sight.</summary>
    public Label? myMusicBadge;

    public void MyMusicBtnClick()
    {
        Tap();
        ShowSongList(SongListView.MineTab);
    }

    // Before the first frame, so a test or preview that hands the shelf its own service keeps it.
    private void StartMyMusic()
    {
        if (myMusic is null) return;
        myMusic.Import ??= MusicImport.Current;
        myMusic.showMine = reload =>
        {
            if (reload || curSongType != SongListView.MineTab) ShowSongList(SongListView.MineTab, force: true);
        };
    }

    // The mine tab's list starts under its add bar.
    private void LayoutListFor(int tab)
    {
        // The strip's place depends on the tab under a larger scale.
        if (Compact && laidOutFor != default) ApplyLayout(laidOutFor);
        myMusic?.ShowFor(tab);
        var top = ListTopNow + (tab == SongListView.MineTab ? MyMusicShelf.BarHeight : 0f);
        scrollView?.GetComponent<RectLayout>()?.Stretch(0, top, 0, BottomSpace);
    }

    private void HandSongListMyMusic(SongListView cards)
    {
        cards.importedSongs ??= () => myMusic?.Songs ?? [];
        cards.removeAsked ??= song => myMusic?.AskRemove(song);
    }
}
