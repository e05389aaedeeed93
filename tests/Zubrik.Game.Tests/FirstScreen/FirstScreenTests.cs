/*
 * Runs the app's opening screen from launch to the game scene: terms dialog, start button, title
 * animation and hand-over. Each test builds a FirstScreenHost, moves time on with Step, Seconds or
 * Until, clicks nodes, and then reads the panels together with static state such as
 * PlayerLocalData and UIManager.Instance. A relaunch is played by giving one MemoryPreferenceStore
 * to several hosts in turn, each disposed before the next is made.
 */
using System.Net;
using System.Net.Sockets;
using Zubrik.Art;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.FirstScreen;

public sealed class FirstScreenTests
{
    private static Node Accept(FirstScreenHost h) => FirstScreenHost.At(h.Protocol, "Dialog/Panel/Buttons/AcceptBtn");
    private static Node Decline(FirstScreenHost h) => FirstScreenHost.At(h.Protocol, "Dialog/Panel/Buttons/CloseBtn");

    [Fact]
    public void The_terms_show_on_every_launch_until_accepted_and_never_after()
    {
        // The store is what the three hosts share, so it plays the part of preferences kept
        // between launches. The first launch leaves the terms unanswered, the second accepts them,
        // and the third must start without them.
        var store = new MemoryPreferenceStore();
        using (var first = new FirstScreenHost(store))
        {
            first.Seconds(1);
            Assert.True(first.TermsShown);
        }
        using (var second = new FirstScreenHost(store))
        {
            second.Seconds(1);
            Assert.True(second.TermsShown);
            second.Click(Accept(second));
            second.Seconds(1);
            Assert.False(second.Protocol.Node.ActiveSelf);
            Assert.True(PlayerLocalData.IsAcceptProctol());
        }
        using var third = new FirstScreenHost(store);
        third.Seconds(1);
        Assert.False(third.Protocol.Node.ActiveSelf);
        Assert.False(third.Host.IsQuitting);
    }

    [Fact]
    public void The_terms_dialog_keeps_the_start_button_out_of_reach_and_declining_quits()
    {
        using var h = new FirstScreenHost();
        h.Seconds(1);
        // Started staying false shows that a click aimed at the start button has no effect while
        // the terms are open.
        h.Click(h.Login!.startBtn!.Node);
        Assert.False(h.Login.Started);

        h.Click(Decline(h));

        Assert.True(h.Host.IsQuitting);
        // Declining must not be saved as acceptance, or the next launch would skip the terms.
        Assert.False(PlayerLocalData.IsAcceptProctol());
        Assert.False(h.InGameScene);
    }

    [Fact]
    public void The_first_screen_drops_its_buttons_plays_its_tune_and_runs_its_title_intro_then_its_loop()
    {
        using var h = new FirstScreenHost();
        var login = h.Login!;
        var title = login.titleSkeleton!;
        h.Host.Step();
        Assert.Equal(900f + LoginPanel.ButtonDrop, login.startBtn!.Node.GetComponent<RectLayout>()!.AnchoredPosition.Y);
        // The social login runs, and nobody is signed in yet: the button offers it with its reward.
        Assert.True(login.loginBtn!.ActiveSelf);
        Assert.Equal("+100", login.rewardText!.Text);
        Assert.True(login.audioSource!.IsPlaying);
        Assert.True(login.audioSource.Loop);
        Assert.Equal(PlayerLocalData.BgmVolume, login.audioSource.Volume);
        Assert.False(title.IsPlaying);

        // The extra 0.1 s puts the check just past the delay, when the intro clip must have begun.
        h.Seconds(LoginPanel.TitleDelaySeconds + 0.1);
        Assert.Equal((LoginPanel.IntroClip, true), (title.Current, title.IsPlaying));

        // The 0.1 s margin carries over, so this lands about 0.1 s after the intro's end, when the
        // loop clip must have taken over.
        h.Seconds(TitleLogo.IntroSeconds);
        Assert.Equal((LoginPanel.LoopClip, true), (title.Current, title.IsPlaying));
        // The wait grows with the length of the word. A title that stopped, or fell back to the
        // intro, would fail the check after it.
        h.Seconds(3 * TitleLogo.HopSeconds * TitleLogo.Word.Length);
        Assert.Equal((LoginPanel.LoopClip, true), (title.Current, title.IsPlaying));
    }

    [Fact]
    public void On_the_first_launch_start_lets_the_loaded_game_scene_in_and_asks_the_download_screen_for_the_first_song()
    {
        using var h = new FirstScreenHost();
        h.Click(Accept(h));
        h.Seconds(1);
        // Built in the background and held: the first screen stays until start.
        Assert.Equal(LoginScene.SceneName, h.Host.Scenes.ActiveScene.Name);
        // Loading far enough does not switch scenes by itself: the login scene is still the active
        // one here, and the start click below lets the game scene in.
        Assert.True(h.Login!.asyScene!.Progress >= 0.9f);
        Assert.False(UIManager.Instance.IsActive(UIType.DOWNLOAD));

        h.Click(h.Login.startBtn!.Node);

        // Until Download exists, the comparison with null gives false, so the wait goes on instead
        // of throwing.
        Assert.True(h.Until(() => h.InGameScene && h.Download?.Levels.Count > 0));
        Assert.Equal(1001, Assert.Single(h.Download!.Levels).LevelID);
        Assert.True(UIManager.Instance.IsActive(UIType.DOWNLOAD));
        Assert.True(h.Login.IsDestroyed);
        // One more second gives a repeated request time to appear; the list must still hold the
        // one level.
        h.Seconds(1);
        Assert.Single(h.Download.Levels);
    }

    [Fact]
    public void A_later_launch_cancels_downloads_shows_the_loading_screen_and_opens_the_main_view_once_a_double_start_settles()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new FirstScreenHost(store))
        {
            // Acceptance and the two values below are written while the first host is alive, so
            // that the second host finds them in the shared store.
            first.Click(Accept(first));
            // What the first run's results leave behind.
            PlayerLocalData.IsFirstPlay = false;
            PlayerLocalData.SetPlayingSongIdx(1);
        }
        using var h = new FirstScreenHost(store);
        var rescenes = 0;
        // A listener of the game's side, which the scene change does not take away.
        var menu = Owner.Make("menu");
        menu.Node.KeepAcrossLoads();
        // Counts the scene-change notices. Two start clicks follow, and the count must still end
        // at 1.
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.ReScene, menu, _ => rescenes++);
        h.Seconds(1);
        Assert.False(h.TermsShown);
        // A download still hanging from the first screen's time (a server that never answers).
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is known only after Start, so the
        // download address has to be built after this call.
        silent.Start();
        var pending = new DownloadUnit
        {
            name = "prefetch",
            downUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/song.mp3",
            savePath = Path.Combine(h.Host.DataFolder!, "prefetch.mp3"),
        };
        DownloadMgr.Instance.DownloadAsync(pending);
        // Makes sure the flag is clear beforehand, so that the change seen below comes from the
        // start click.
        Assert.False(pending.isDelete);

        h.Login!.StartBtnClick();
        // No step lies between the click and this check: the cancelling happens within
        // StartBtnClick itself.
        Assert.True(pending.isDelete);
        Assert.True(UIManager.Instance.IsActive(UIType.DOWNLOAD));
        // Calls the handler directly, as a second tap would, although the first start is already
        // under way.
        h.Login.StartBtnClick();
        Assert.False(h.Login.startBtn!.Interactable);

        Assert.True(h.Until(() => h.InGameScene && UIManager.Instance.IsActive(UIType.MAIN)));
        // Leaves time for anything the second start might have set off before the final state is
        // read.
        h.Seconds(0.5);
        Assert.False(UIManager.Instance.IsActive(UIType.DOWNLOAD));
        // A missing download panel counts as an empty list here; what matters is that no song was
        // requested.
        Assert.Empty(h.Download?.Levels ?? []);
        Assert.Equal(1, rescenes);
    }
}
