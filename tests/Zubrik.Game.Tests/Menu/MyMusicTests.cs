/*
 * Drives the main view's song list, its shelf for imported music and the file chooser through
 * clicks, dropped files and the back key. The import service is an in-memory object on which a
 * test sets progress, success or failure by hand; the view reacts when the host next steps. Tests
 * therefore follow one path: open the view, act, step or wait, then read cards, tips and the
 * service's own records. The view is reached through the shared UIManager, so the host must exist
 * before a panel is shown.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Menu;

/// <summary>The main view's My music tab over an import service held in memory.</summary>
public sealed class MyMusicTests : IDisposable
{
    private readonly ResultsHost h = new();
    private readonly PreviewMusicImport import = new();
    private readonly SongData night = PreviewMusicImport.Song(990001, "Night Drive", "Me", 128);
    private readonly SongData rain = PreviewMusicImport.Song(990002, "Garden Rain", "", 84);

    /// <summary>
    /// Runs before any view is opened. The download panel must be registered for a pressed card to
    /// have somewhere to go, and full energy keeps the play press from being refused.
    /// </summary>
    public MyMusicTests()
    {
        StandInDownload.Register(h.Host);
        PlayerLocalData.SetDailyTime(h.Host.Clock.Now);
        PlayerLocalData.Power = GameConfig.maxPower;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Shows the main view and hands it the import service afterwards, then steps one frame so that
    /// the view runs with the service in place. Passing false leaves the view without the in-memory
    /// service.
    /// </summary>
    private MainView Open(bool withImport = true)
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        if (withImport) view.myMusic!.Import = import;
        h.Host.Step();
        return view;
    }

    /// <summary>
    /// Adds the songs before the view opens, so they are already in the service when the tab is
    /// clicked. The 1.5 seconds let the list settle before a test reads or presses its cards.
    /// </summary>
    private MainView OpenMine(params SongData[] songs)
    {
        foreach (var s in songs) import.Add(s);
        var view = Open();
        h.Click(Tab(view));
        h.Seconds(1.5);
        return view;
    }

    private static Node Tab(MainView view) => view.Node.FindDeep("MymusicTab")!;

    /// <summary>
    /// Hidden items are left out and the rest sorted by idx, so the result is the order on the list
    /// and not the order in which items are held.
    /// </summary>
    private static List<SongItem> Cards(MainView view) =>
        ((SongListView)view.songListView!).Items.Where(i => i.Node.ActiveSelf).OrderBy(i => i.idx).ToList();

    /// <summary>
    /// The drop is queued as backend input and takes effect in the one frame stepped here; without
    /// the step a test would read the state from before it.
    /// </summary>
    private void Drop(string path)
    {
        h.Backend.QueueInput(i => i.AddDroppedFile(path));
        h.Host.Step();
    }

    [Fact]
    public void The_tab_lists_the_imported_songs_in_their_order_as_playable_cards_with_their_best_stars()
    {
        // The song object already exists when its stars are stored, so it has to read the
        // preferences again. Two stored stars then show as full, full, empty on the second card.
        h.Host.Preferences.SetInt(rain.Key(SongData.LevelStarSuffix), 2);
        rain.ReadPreferences();
        var view = OpenMine(night, rain);
        var cards = Cards(view);
        Assert.Equal(["Night Drive", "Garden Rain"], cards.Select(c => c.curSong!.SongName));
        Assert.All(cards, c => Assert.Equal(SongCardState.Unlocked, c.State));
        Assert.All(cards, c => Assert.True(c.deleteBtn!.Node.ActiveSelf && !c.favBtn!.Node.ActiveSelf));
        Assert.Equal([IconKindName.Full, IconKindName.Full, IconKindName.Empty], cards[1].gradeObj.Select(IconKindName.Of));
        Assert.Equal("Me  ·  128 BPM", cards[0].textArtist!.Text);
        // The drawn cover, not the catalogue's stand-in colours.
        Assert.NotNull(cards[0].songPic!.Sprite);
        Assert.False(view.myMusic!.emptyHint!.ActiveSelf);
        Assert.True(view.myMusic.bar!.ActiveSelf);
    }

    [Fact]
    public void An_empty_tab_shows_the_hint_and_the_add_bar_which_the_other_tabs_do_not_show()
    {
        var view = OpenMine();
        Assert.Empty(Cards(view));
        Assert.True(view.myMusic!.emptyHint!.ActiveSelf && view.myMusic.bar!.ActiveSelf);
        h.Click(view.Node.FindDeep("AllTab")!);
        Assert.False(view.myMusic.emptyHint.ActiveSelf || view.myMusic.bar.ActiveSelf);
        Assert.NotEmpty(Cards(view));
    }

    [Fact]
    public void A_file_dropped_on_the_window_starts_its_import_and_brings_up_the_tab_with_the_progress()
    {
        var view = Open();
        Assert.Equal(SongListView.AllTab, view.curSongType);
        // No tab is clicked here: the drop alone has to move the view from the all tab to the
        // imported songs.
        Drop("/music/Summer Tape.ogg");
        Assert.Equal(["/music/Summer Tape.ogg"], import.Started);
        Assert.Equal(SongListView.MineTab, view.curSongType);
        import.Progress(0.4, "Finding the beat");
        h.Host.Step();
        var shelf = view.myMusic!;
        Assert.True(shelf.progress!.ActiveSelf);
        Assert.Equal("Finding the beat  40 %", shelf.progressText!.Text);
        // The same 0.4 is shown twice, as 40 % in the text and as a bar whose right anchor lies at
        // 0.4 of its width, compared to three decimals.
        Assert.Equal(0.4f, shelf.progressFill!.AnchorMax.X, 3);
    }

    [Fact]
    public void A_second_drop_while_one_import_works_starts_nothing_and_says_to_wait()
    {
        var view = Open();
        Drop("/music/a.ogg");
        // The first import has been neither finished nor failed, so this drop meets a busy
        // service. The path must not be queued either: Started still holds just the first file.
        Drop("/music/b.ogg");
        Assert.Equal(["/music/a.ogg"], import.Started);
        Assert.Equal(MyMusicShelf.BusyTip, h.Tip);
        Assert.Equal(SongListView.MineTab, view.curSongType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_import_puts_its_card_first_with_an_added_tip_whether_or_not_the_tab_was_left_meanwhile(bool leaveTab)
    {
        var view = OpenMine(rain);
        Drop("/music/night.ogg");
        // Leaving the tab moves the progress onto a badge, whose parent node is what gets shown or
        // hidden. If the tab stays open the badge stays hidden, as the shelf itself shows the
        // progress.
        if (leaveTab)
        {
            h.Click(view.Node.FindDeep("HotTab")!);
            import.Progress(0.25, "Finding the beat");
            h.Host.Step();
            Assert.Equal("25%", view.myMusicBadge!.Text);
        }
        Assert.Equal(leaveTab, view.myMusicBadge!.Node.Parent!.ActiveSelf);
        import.Finish(night);
        h.Host.Step();
        Assert.Equal("Added “Night Drive”", h.Tip);
        Assert.False(view.myMusic!.progress!.ActiveSelf || view.myMusicBadge.Node.Parent.ActiveSelf);
        // The cards are read from the imported songs' tab, so a test that left it must return
        // first. Rain was added before the import ended, which makes Night Drive's first place the
        // import's doing.
        if (leaveTab) h.Click(Tab(view));
        h.Seconds(1.5);
        Assert.Equal(["Night Drive", "Garden Rain"], Cards(view).Select(c => c.curSong!.SongName));
    }

    [Fact]
    public void A_failed_import_shows_its_message_and_changes_nothing_else()
    {
        var view = OpenMine(rain);
        Drop("/music/memo.wav");
        import.Fail("This recording is shorter than 20 seconds");
        h.Host.Step();
        Assert.Equal("This recording is shorter than 20 seconds", h.Tip);
        Assert.Equal(["Garden Rain"], Cards(view).Select(c => c.curSong!.SongName));
        // The service is checked as well as the cards, so a failed import cannot leave a song
        // behind that the list merely does not show.
        Assert.Equal(["Garden Rain"], import.Songs.Select(s => s.SongName));
        Assert.False(view.myMusic!.progress!.ActiveSelf);
        Assert.Equal(SongListView.MineTab, view.curSongType);
    }

    [Fact]
    public void An_import_that_ended_before_the_menu_opened_is_not_announced()
    {
        import.Start("/music/old.ogg");
        import.Finish(night);
        // The service already holds a finished import when the view first gets it. The view has to
        // tell that old result from one that ends while it is watching.
        OpenMine();
        h.Seconds(0.5);
        Assert.Null(h.Tip);
    }

    [Fact]
    public void Without_an_import_service_a_drop_shows_the_tab_and_says_why_nothing_happens()
    {
        var view = Open(withImport: false);
        Drop("/music/a.ogg");
        Assert.Equal(SongListView.MineTab, view.curSongType);
        Assert.Equal(MyMusicShelf.NoImportTip, h.Tip);
    }

    [Fact]
    public void Playing_an_imported_card_opens_the_download_screen_on_that_very_song()
    {
        // The first card: the second sits under the bottom bar in a 720 × 1280 window.
        var view = OpenMine(rain, night);
        h.Click(Cards(view)[0].btnPlay!.Node);
        var download = UIManager.Instance.GetPanel<StandInDownload>(UIType.DOWNLOAD)!;
        // Single proves that one song was asked for, and Same compares the object itself, so a
        // copy with equal data would fail.
        Assert.Same(rain, Assert.Single(download.Levels));
        Assert.False(UIManager.Instance.IsActive(UIType.MAIN));
    }

    /// <summary>
    /// Each row names a button node of the question, except "back key", which the test turns into a
    /// key press. Closing and going back count as a no.
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { "YesBtn", true },
        { "NoBtn", false },
        { "Close", false },
        { "back key", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Removing_asks_first_and_only_a_yes_removes_the_song(string answer, bool removed)
    {
        var view = OpenMine(night, rain);
        h.Click(Cards(view)[0].deleteBtn!.Node);
        var question = view.myMusic!.Question;
        Assert.NotNull(question);
        // Pressing delete must only raise the question; both songs are still there until it is
        // answered.
        Assert.Equal(["Night Drive", "Garden Rain"], import.Songs.Select(s => s.SongName));
        if (answer == "back key")
        {
            h.Backend.QueueInput(i => i.PressBack());
            h.Host.Step();
        }
        else h.Click(question.Node.FindDeep(answer)!);
        Assert.True(question.IsDestroyed);
        Assert.Null(view.myMusic.Question);
        // The back key answered the question: it did not also ask whether to leave the game.
        Assert.False(UIManager.Instance.IsActive(UIType.RATE));
        h.Seconds(1.5);
        // The same expected names are held against the service and the cards, so a removal that
        // reaches just one of them fails. Refusing must also leave no tip.
        string[] left = removed ? ["Garden Rain"] : ["Night Drive", "Garden Rain"];
        Assert.Equal(left, import.Songs.Select(s => s.SongName));
        Assert.Equal(left, Cards(view).Select(c => c.curSong!.SongName));
        Assert.Equal(removed ? MyMusicShelf.RemovedTip : null, h.Tip);
    }

    [Fact]
    public void The_chooser_walks_into_folders_and_imports_the_file_tapped()
    {
        // The chooser reads real folders, so the test makes its own and deletes it in the finally
        // block even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("zubrik-chooser-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Albums"));
            File.WriteAllBytes(Path.Combine(root, "Albums", "Night Drive.mp3"), []);
            var view = OpenMine();
            var chooser = view.myMusic!.chooser!;
            chooser.Open(root);
            h.Host.Step();
            // The root holds one folder and no files, so the first FolderRow found is Albums.
            // After the step inside, the first FileRow is its single song.
            h.Click(chooser.content!.Node.FindDeep("FolderRow")!);
            Assert.Equal(Path.Combine(root, "Albums"), chooser.Shown!.Folder);
            h.Click(chooser.content.Node.FindDeep("FileRow")!);
            Assert.False(chooser.Node.ActiveSelf);
            Assert.Equal([Path.Combine(root, "Albums", "Night Drive.mp3")], import.Started);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_back_key_closes_the_chooser_without_asking_whether_to_leave_and_then_works_as_before()
    {
        var view = OpenMine();
        h.Click(view.Node.FindDeep("AddMusicBtn")!);
        var chooser = view.myMusic!.chooser!;
        Assert.True(chooser.Node.ActiveSelf);
        // One press may do one thing. The first closes the chooser and must not reach the menu;
        // the second finds nothing open and brings up the leave question.
        h.Backend.QueueInput(i => i.PressBack());
        h.Host.Step();
        Assert.False(chooser.Node.ActiveSelf);
        Assert.False(UIManager.Instance.IsActive(UIType.RATE));
        h.Backend.QueueInput(i => i.PressBack());
        h.Host.Step();
        Assert.True(UIManager.Instance.IsActive(UIType.RATE));
    }

    [Fact]
    public void Leaving_the_menu_closes_the_chooser_and_the_question_and_gives_the_back_key_back()
    {
        var view = OpenMine(night);
        var shelf = view.myMusic!;
        shelf.chooser!.Open(Path.GetTempPath());
        // Chooser and question are opened directly, so both are up at once when the menu is
        // hidden.
        shelf.AskRemove(night);
        var question = shelf.Question!;
        UIManager.Instance.HidePanel(UIType.MAIN, false);
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
        h.Host.Step();
        Assert.False(shelf.chooser.Node.ActiveSelf);
        Assert.True(question.IsDestroyed);
        // Destroying the question by leaving is not a yes, so the song stays. The back key after
        // it proves that neither closed window still catches the press.
        Assert.Single(import.Songs);
        h.Backend.QueueInput(i => i.PressBack());
        h.Host.Step();
        Assert.True(UIManager.Instance.IsActive(UIType.RATE));
    }

    /// <summary>Whether a star picture shows a full or an empty star.</summary>
    private static class IconKindName
    {
        public const string Full = "full";
        public const string Empty = "empty";

        /// <summary>
        /// Compares the sprite by reference with the kit's star icon, so a different sprite object
        /// reads as empty even if it looks the same.
        /// </summary>
        public static string Of(Image star) => ReferenceEquals(star.Sprite, Kit.Icons.Get(Kit.IconKind.Star)) ? Full : Empty;
    }
}
