/*
 * Boots a LoadScene component on a headless host against a local content server and checks what it
 * leaves behind: files on disk, the check result, analytics values and panels. Each async test
 * starts a ContentWorld, publishes lists and a version file, writes local copies where the case
 * needs them, then creates the boot component and steps frames until a condition holds. The
 * published lists and the version file must be in place before the first step. The paths,
 * settings, UI manager and data manager are static, so tests read results through them as well as
 * through the component. Two theories call the progress formula and the version parser directly,
 * without a world.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Game.Tests.Download;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Boot;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// they change process-wide state such as GameConfig.Settings and NetworkTool.
/// </summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class BootSceneTests
{
    private const string AppVersion = "1.4.0";

    /// <summary>
    /// Lower-case hex over the UTF-8 bytes. The tests compare it as a string with what the boot
    /// read, so the letter case has to match.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The update flag is written as a JSON string, not a boolean, so a case can pass "TRUE" and
    /// see how the spelling is treated.
    /// </summary>
    private static string VersionFile(string version, string md5, string daily, string update) =>
        $"{{\n  \"version\": \"{version}\",\n  \"md5\": \"{md5}\",\n  \"dailysongmd5\": \"{daily}\",\n  \"update\": \"{update}\"\n}}\n";

    /// <summary>Publishes both lists and a version file naming their MD5s; returns the list texts.</summary>
    private static (string Songs, string Daily) PublishLists(ContentWorld w, string songs = "SONGS-v2", string daily = "DAILY-v2", string version = AppVersion, string update = "false")
    {
        // The MD5s are computed from the very strings published, so a downloaded list matches its
        // version entry, even when the text itself is no valid list.
        w.Publish(GameConfig.songlistURL, songs);
        w.Publish(GameConfig.dailySongURL, daily);
        w.Publish(GameConfig.versionURL, VersionFile(version, Md5(songs), Md5(daily), update));
        return (songs, daily);
    }

    private static LoadScene Boot(ContentWorld w)
    {
        // The target scene is registered first, and nextScene and appVersion are filled in before
        // the caller steps the host, so the first frame already finds all three.
        w.Host.Scenes.Register("Next", _ => new Node("NextRoot"));
        var boot = new Node("Boot").AddComponent<LoadScene>();
        boot.nextScene = "Next";
        boot.appVersion = AppVersion;
        return boot;
    }

    private static void WriteLocal(string path, string text)
    {
        // File.WriteAllText does not create missing folders, so the folder is made first; creating
        // one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Null stands for "no tip visible": it results when there is no UI manager, no tip panel, or a
    /// panel whose node is inactive. An old text on a hidden panel therefore does not count.
    /// </summary>
    private static string? TipText(EngineHost host) =>
        UIManager._instance?.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText?.Text : null;

    [Fact]
    public async Task A_current_song_list_is_kept_and_a_missing_daily_list_is_fetched()
    {
        await using var w = await ContentWorld.StartAsync();
        var (songs, daily) = PublishLists(w);
        // The local song list has the published text, so its MD5 equals the one in the version
        // file. No daily list is written, which is the missing half of the case.
        WriteLocal(GameConfig.songlistPatch, songs);
        // A new download would hold the same text, so only the write time can show that the file
        // was left alone.
        var before = File.GetLastWriteTimeUtc(GameConfig.songlistPatch);
        var boot = Boot(w);

        // The check result is set when the decision is made, and the download may still be
        // running, so the file needs its own wait further down.
        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        // A null entry in the result means that list needs no download; an entry carries the name
        // of the list being fetched.
        Assert.Null(boot.CheckResult!.SongList);
        Assert.Equal("dailySonglist", boot.CheckResult.DailyList?.name);
        Assert.Equal(Md5(songs), boot.versionData.md5);
        Assert.True(w.StepUntil(() => File.Exists(GameConfig.dailySongPatch)));
        Assert.Equal(daily, File.ReadAllText(GameConfig.dailySongPatch));
        Assert.Equal(before, File.GetLastWriteTimeUtc(GameConfig.songlistPatch));
        Assert.Empty(w.Analytics.ValuesOf("down_version_fail"));
        Assert.Equal(GameConfig.Settings.Analytics.Channel, w.Analytics.Started?.Channel);
    }

    [Fact]
    public async Task A_list_with_a_new_md5_is_replaced_and_the_version_file_kept()
    {
        await using var w = await ContentWorld.StartAsync();
        var (songs, daily) = PublishLists(w);
        // This text hashes differently from the published songs, while the daily list below
        // matches, so exactly one of the two is out of date.
        WriteLocal(GameConfig.songlistPatch, "SONGS-v1");
        WriteLocal(GameConfig.dailySongPatch, daily);
        var boot = Boot(w);

        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        Assert.Equal("songlist", boot.CheckResult!.SongList?.name);
        // The version file's MD5 goes with the download, so a list that arrives damaged is discarded at once.
        Assert.Equal(Md5(songs), boot.CheckResult.SongList!.md5);
        Assert.Null(boot.CheckResult.DailyList);
        Assert.True(w.StepUntil(() => File.Exists(GameConfig.songlistPatch)));
        Assert.Equal(songs, File.ReadAllText(GameConfig.songlistPatch));
        // The stored version file must equal the served one as text, not merely hold the same
        // values.
        Assert.Equal(File.ReadAllText(Path.Combine(w.ContentRoot, GameConfig.versionURL)), File.ReadAllText(GameConfig.versionPatch));
    }

    [Fact]
    public async Task A_damaged_list_is_removed_and_the_packaged_list_stands_in()
    {
        await using var w = await ContentWorld.StartAsync();
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "songs.json"));
        // The packaged list goes into the assets folder encrypted. It is the fallback whose first
        // song, "First Light", the test looks for at the end.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(w.Assets, "GameData")).FullName, "SongList_v2.json"), TestWorld.Encrypt(packaged));
        // The version file's MD5 is taken from this same text, so the download passes its MD5
        // comparison. The damage can only show when the list is decrypted and read.
        PublishLists(w, songs: "this is not an encrypted list");
        var boot = Boot(w);
        // The damaged file has to be on disk before the data manager is first touched, or there
        // would be nothing for it to reject.
        Assert.True(w.StepUntil(() => boot.CheckResult is not null && File.Exists(GameConfig.songlistPatch)));

        // Getting the instance is what loads the catalogue: the file existed just before this line
        // and must be gone just after it.
        var catalogue = DataManager.Instance;
        Assert.False(File.Exists(GameConfig.songlistPatch));
        Assert.NotEmpty(catalogue.SongDataList);
        Assert.Equal("First Light", catalogue.SongDataList[0].SongName);
    }

    [Fact]
    public async Task With_the_server_down_both_lists_are_requested_and_the_game_still_starts_after_the_minimum_wait()
    {
        await using var w = await ContentWorld.StartAsync(serverDown: true);
        WriteLocal(GameConfig.songlistPatch, "old songs");
        WriteLocal(GameConfig.dailySongPatch, "old daily");
        // The local version file agrees with both local lists, so trusting it would mean no
        // downloads. The asserts below require the opposite: a failed fetch drops the version file
        // and both lists and requests the lists again.
        WriteLocal(GameConfig.versionPatch, VersionFile(AppVersion, Md5("old songs"), Md5("old daily"), "false"));
        var boot = Boot(w);
        var op = (SceneLoadOperation?)null;
        w.Host.Step(2); // the load begins on the frame after the loading panel is first drawn
        op = boot.Operation;

        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        Assert.Single(w.Analytics.ValuesOf("down_version_fail"));
        Assert.False(File.Exists(GameConfig.versionPatch));
        Assert.NotNull(boot.CheckResult!.SongList);
        Assert.NotNull(boot.CheckResult.DailyList);
        Assert.False(File.Exists(GameConfig.songlistPatch));
        Assert.False(File.Exists(GameConfig.dailySongPatch));

        Assert.True(w.StepUntil(() => op!.IsDone));
        var started = float.Parse(Assert.Single(w.Analytics.ValuesOf("startScene"))!, CultureInfo.InvariantCulture);
        // The start must fall after the minimum wait but within 0.1 s of it, about six frames at
        // 60 a second, so a failed server adds no noticeable delay of its own.
        Assert.True(started > LoadScene.MinimumSeconds);
        Assert.True(started < LoadScene.MinimumSeconds + 0.1f);
        Assert.NotNull(w.Host.Scenes.FindNode("NextRoot"));
        Assert.True(boot.IsDestroyed);
    }

    [Fact]
    public async Task The_loading_panel_is_drawn_before_the_next_scene_is_built_a_step_a_frame_with_its_progress_shown()
    {
        await using var w = await ContentWorld.StartAsync();
        PublishLists(w);
        var builtOnFrames = new List<long>();
        // An iterator body runs only as it is advanced, so each recorded frame number is the frame
        // in which that step was really built. The steps yield 0.25, 0.5, 0.75 and 1.
        IEnumerable<float> Steps()
        {
            for (var i = 1; i <= 4; i++)
            {
                builtOnFrames.Add(w.Host.Time.FrameCount);
                yield return i / 4f;
            }
        }
        w.Host.Scenes.Register("Stepped", _ => Steps());
        PanelTemplates.Register(w.Host.Resources);
        var boot = new Node("Boot").AddComponent<LoadScene>();
        boot.nextScene = "Stepped";
        boot.appVersion = AppVersion;

        w.Host.RunFrame();
        var panel = UIManager._instance?.GetPanel<DownLoadPanel>(UIType.DOWNLOAD);
        Assert.True(panel is { Node.ActiveSelf: true });
        // After one frame the panel is up and no build step has run, which proves the order: the
        // panel first, then the build.
        Assert.Empty(builtOnFrames);

        var shown = new List<float>();
        // The condition doubles as a sampler: each evaluation records the shown progress before
        // testing for the end. The last sample is thus taken when the operation is done, which is
        // why it must be 1.
        Assert.True(w.StepUntil(() =>
        {
            shown.Add(panel!.progress);
            return boot.Operation is { IsDone: true };
        }));
        // Equality with its own distinct values means no two steps shared a frame. The same trick
        // with Order below means the progress never went backwards.
        Assert.Equal(builtOnFrames.Distinct(), builtOnFrames);
        Assert.Equal(4, builtOnFrames.Count);
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, p => p is > 0f and < 1f);
        Assert.Equal(1f, shown[^1]);
    }

    /// <summary>
    /// The expected values follow from taking the smaller of two shares: the build over 0.9 and the
    /// time over 2.5 s. For example 0.45 / 0.9 = 0.5 while 3 / 2.5 is capped at 1, so the result is
    /// 0.5; with 0.9 and 1.25 s the time gives 0.5 instead. An unfinished version check holds a
    /// full bar at VersionPendingShare.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(0.45f, 3f, true, 0.5f)] // the build lags
    [InlineData(0.9f, 1.25f, true, 0.5f)] // the minimum time lags
    [InlineData(0.9f, 3f, false, LoadScene.VersionPendingShare)] // the version file is still awaited
    [InlineData(0.9f, 3f, true, 1f)]
    [InlineData(1f, 10f, true, 1f)]
    public void The_loading_share_is_the_slower_of_the_build_and_the_minimum_time(float scene, float seconds, bool versionDone, float expected) =>
        Assert.Equal(expected, LoadScene.Progress(scene, seconds, versionDone), 3);

    [Fact]
    public async Task The_next_scene_waits_for_the_version_check_until_five_seconds()
    {
        await using var w = await ContentWorld.StartAsync();
        // Port 0 lets the system choose a free port. The listener never accepts, yet the system
        // still completes the connection, so the request hangs instead of failing at once as it
        // would on a closed port.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // a server that never answers
        GameConfig.Settings.Servers.Content = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/";
        var boot = Boot(w);
        w.Host.Step(2);
        var op = boot.Operation!;
        // 240 frames are 4 s at 60 a second: later than the minimum wait and earlier than the
        // five-second limit, so only the pending version check can be holding the scene back.
        w.Host.Step(60 * 4);
        Assert.False(op.IsDone); // past 2.5 s, no version yet
        Assert.True(w.StepUntil(() => op.IsDone, 5));
        // The request has neither succeeded nor failed, so there is still no result; the scene was
        // let in by the time limit alone.
        Assert.Null(boot.CheckResult);
        var started = float.Parse(Assert.Single(w.Analytics.ValuesOf("startScene"))!, CultureInfo.InvariantCulture);
        Assert.InRange(started, LoadScene.VersionWaitSeconds, LoadScene.VersionWaitSeconds + 0.1f);
    }

    /// <summary>
    /// The tip needs both conditions: a server version different from the app's and the flag
    /// spelled exactly "true". Each of the other rows breaks one of them, the last by letter case
    /// only.
    /// </summary>
    [Theory]
    [InlineData("true", "2.0.0", true)]
    [InlineData("true", AppVersion, false)]
    [InlineData("false", "2.0.0", false)]
    [InlineData("TRUE", "2.0.0", false)]
    public async Task An_old_app_is_asked_to_update_only_when_the_server_says_so(string update, string version, bool tip)
    {
        await using var w = await ContentWorld.StartAsync();
        PublishLists(w, version: version, update: update);
        var boot = Boot(w);
        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        Assert.Equal(tip, boot.CheckResult!.UpdateTipShown);
        // When no tip is expected the text must be null, meaning no visible tip at all, so a
        // different message would also fail the test.
        Assert.Equal(tip ? GameStrings.updateVersion : null, TipText(w.Host));
        if (tip) Assert.Equal(VersionCheck.UpdateTipSeconds, UIManager._instance!.GetPanel<TipPanel>(UIType.TIP)!.timeHide, 2);
    }

    [Fact]
    public async Task No_network_shows_the_tip_for_six_seconds_and_the_boot_goes_on()
    {
        await using var w = await ContentWorld.StartAsync();
        PublishLists(w);
        // Only the answer to the connectivity question is forced; the server still works. That is
        // how the test can later find the version data loaded in spite of the tip.
        NetworkTool.Override(() => false);
        var boot = Boot(w);
        w.Host.RunFrame();
        Assert.Equal(GameStrings.checkNetworke, TipText(w.Host));
        Assert.Equal(LoadScene.NetworkTipSeconds, UIManager._instance!.GetPanel<TipPanel>(UIType.TIP)!.timeHide, 2);
        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        Assert.Equal(Md5("SONGS-v2"), boot.versionData.md5);
    }

    /// <summary>
    /// The first text is valid JSON but an array, the second does not parse at all; both must end
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    public async Task A_version_file_that_is_not_an_object_leaves_the_data_empty(string text)
    {
        await using var w = await ContentWorld.StartAsync();
        PublishLists(w);
        // Publishing again under the same name replaces the good version file that PublishLists
        // wrote, while the lists stay available.
        w.Publish(GameConfig.versionURL, text);
        var boot = Boot(w);
        Assert.True(w.StepUntil(() => boot.CheckResult is not null));
        Assert.Equal("", boot.versionData.md5);
        // With empty MD5s nothing can match, so both lists are requested. No failure is reported
        // below, because the download itself succeeded and only its content was unusable.
        Assert.NotNull(boot.CheckResult!.SongList);
        Assert.NotNull(boot.CheckResult.DailyList);
        Assert.Empty(w.Analytics.ValuesOf("down_version_fail"));
    }

    /// <summary>
    /// The number 2 becomes the text "2" and a JSON true counts as a yes. Missing and null values
    /// become empty strings, and "yes" is not accepted as a true flag.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 2, \"md5\": \"ab\", \"update\": true}", "2", "ab", "", true)]
    [InlineData("{\"update\": \"yes\", \"dailysongmd5\": null}", "", "", "", false)]
    public void Version_values_are_read_as_text(string json, string version, string md5, string daily, bool update)
    {
        var data = new VersionData();
        Assert.True(data.Fill(json));
        Assert.Equal((version, md5, daily, update), (data.version, data.md5, data.dailysongmd5, data.isNeedUpdate));
    }
}
