/*
 * Checks what the main view does around its counters: the song list it hosts, its music, the
 * picture of the recommended song and the task dot. Open shows the view and steps one frame, so
 * list templates, volume and picture files have to be in place before it is called. Later changes
 * reach the view through hiding and showing it or through MainSceneEvent notifications.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Menu;

public sealed class MainViewListAndMusicTests : IDisposable
{
    private readonly ResultsHost h = new();

    public void Dispose() => h.Dispose();

    private MainView Open()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    [Fact]
    public void A_registered_song_list_is_built_in_the_list_area_loaded_on_the_all_tab_refreshed_on_show_and_silenced_on_hide()
    {
        // Registered before the view opens, because the view builds its list from this template.
        h.Host.Resources.RegisterTemplate(ISongList.TemplatePath, parent =>
        {
            var node = new Node("SongListView", parent);
            node.AddComponent<RectLayout>().Stretch();
            node.AddComponent<RecordingList>();
            return node;
        });
        var view = Open();
        var list = Assert.IsType<RecordingList>(view.songListView);
        Assert.Same(view.scrollView, list.Node.Parent);
        // Tab 1 is loaded once on the first show; the same single entry is expected after the view
        // is hidden and shown again.
        Assert.Equal([1], list.Reloads);

        UIManager.Instance.HidePanel(UIType.MAIN, false);
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
        Assert.Equal(1, list.Stops);
        // Every show refreshes the cards; the tab survives the hide without a reload.
        Assert.Equal(2, list.Refreshes);
        Assert.Equal([1], list.Reloads);
    }

    [Fact]
    public void Without_any_music_for_the_song_the_menu_tune_plays_at_the_music_volume_and_pauses_with_the_view()
    {
        // Set before opening, so the player has to take its volume from the profile; 0.3 is
        // compared to three decimals because it is a float.
        Zubrik.Profile.PlayerLocalData.BgmVolume = 0.3f;
        var view = Open();
        var player = view.audioSoure!;
        Assert.NotNull(view.bgmClip);
        Assert.Same(view.bgmClip, player.Clip);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.3f, player.Volume, 3);

        UIManager.Instance.HidePanel(UIType.MAIN, false);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_preview_elsewhere_pauses_the_music_and_its_end_plays_it_again()
    {
        var player = Open().audioSoure!;
        // The flag tells whether the menu music may play: false pauses it for a preview, true
        // starts it again.
        EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, null, false);
        Assert.False(player.IsPlaying);
        EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, null, true);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// A side of 8 pixels is enough to reject the picture, whichever side it is, and 9 by 9 is the
    /// smallest size here that is kept.
    /// </summary>
    [Theory]
    [InlineData(8, 40, false)]
    [InlineData(40, 8, false)]
    [InlineData(9, 9, true)]
    [InlineData(64, 64, true)]
    public void A_downloaded_card_picture_shows_unless_it_is_broken_and_then_it_is_deleted(int width, int height, bool kept)
    {
        // Takes the song the main view will recommend, since the view looks for a picture file
        // named after that song's id.
        var song = Zubrik.Profile.PlayerLocalData.GetNextPlaySongDataMain(Zubrik.Profile.PlayerLocalData.GetPlayingSongIdx())!;
        var file = Path.Combine(GameConfig.persistentDataPath, "pictures", song.SongID + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Zubrik.Game.Tests.Download.FileToolDownloadTests.Png(width, height));

        var view = Open();
        var shown = Assert.IsType<Texture>(view.curSongPic!.Sprite);
        Assert.Equal(kept, File.Exists(file));
        // A rejected picture must leave the default one on screen, so the player does not see an
        // empty card.
        Assert.Equal(kept, !ReferenceEquals(shown, view.deSongPic));
        if (kept) Assert.Equal((width, height), (shown.Width, shown.Height));
    }

    [Fact]
    public void The_task_dot_lights_when_a_task_can_be_collected()
    {
        var view = Open();
        Assert.False(view.taskRedSP!.ActiveSelf);
        TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 3);
        // Progress is added to the task manager directly, and this notification makes the view
        // look at the tasks again.
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, null);
        Assert.True(TaskManager.Instance.GetCanReward());
        Assert.True(view.taskRedSP.ActiveSelf);
    }

    /// <summary>
    /// Records the view's calls and loads nothing, so the counts show exactly when the view
    /// reloads, refreshes or silences its list.
    /// </summary>
    private sealed class RecordingList : Behaviour, ISongList
    {
        public List<int> Reloads { get; } = new();
        public int Refreshes { get; private set; }
        public int Stops { get; private set; }
        public void ReloadData(int tab) => Reloads.Add(tab);
        public void RefreshItems() => Refreshes++;
        public void StopAllItemListen() => Stops++;
    }
}
