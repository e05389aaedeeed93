/*
 * Checks what a sync leaves in the local profile and on the server. A test starts an
 * AccountServer, signs in a ProviderPlayer, in some cases stores a record through AccountCalls,
 * then builds a SaveWorld as the device, changes its profile and syncs. Players signed in with the
 * same secret are two devices of one account. The host belongs to its thread, so once a world
 * exists a test blocks or steps frames and doesn't await while that world is in use.
 */
using System.Collections.Concurrent;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Save;

/// <summary>The save's sync against the real account server on loopback, one signed-in player per test.</summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class SaveSyncTests
{
    /// <summary>
    /// Each such record also unlocks theme 3, which lets a test see whether the server's themes
    /// reached the profile.
    /// </summary>
    private static SaveData ServerRecord(int version, int coins, params (int Id, int Star, int Score, bool Fav)[] levels) => new()
    {
        version = version,
        person = new PersonData { name = "Ann", coin = coins, star = 4, power = 2 },
        themeList = [3],
        songList = levels.Select(l => new SongSaveData { id = l.Id, star = l.Star, score = l.Score, fav = l.Fav }).ToList(),
    };

    [Fact]
    public async Task The_first_sync_of_a_new_account_uploads_the_local_record()
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        using var world = new SaveWorld(server.BaseAddress, player);
        PlayerLocalData.Coin = 321;
        world.LevelOf(1001).SetLevelScore(777);
        world.LevelOf(1001).SetLevelStar(2);
        var save = world.Save();

        Assert.True(world.Sync(save));

        // The log-in made by the sync stores the user id in the preferences; this test never sets
        // it.
        var userId = world.Preferences.GetString(PrefKeys.PlayerUserId);
        var stored = SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, userId))!;
        // Comparing the whole JSON also covers the version, so the server must hold exactly the
        // record the device has now.
        Assert.Equal(world.LocalRecord()!.ToJson(), stored.ToJson());
        Assert.Equal((321, player.SocialUserId, "Ann"), (stored.person.coin, stored.person.userId, stored.person.name));
        Assert.Contains(stored.songList, s => (s.id, s.star, s.score) == (1001, 2, 777));
        Assert.DoesNotContain(stored.songList, s => s.id == 1003);   // coin-locked, never bought
        Assert.False(save.UploadPending);
    }

    // The device has synced with this account before; local coins 300, level 1001 best 800; the
    // server's record has 900 coins, 1001 best 5000 (3 stars) and the coin-locked 1003.
    [Theory]
    [InlineData(12, 15, 900, 5000, 15, 15, 900)]   // server newer: merged into the profile
    [InlineData(15, 12, 300, 800, 15, 15, 300)]    // local newer: uploaded, profile untouched, server's best kept
    [InlineData(15, 15, 300, 800, 15, 15, 900)]    // equal: nothing moves
    public async Task The_newer_side_wins_and_a_winning_server_record_merges_by_the_larger(
        int localVersion, int serverVersion, int coins, int best1001, int storedVersion, int serverAfter, int serverCoins)
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        var userId = AccountCalls.UserId(server.BaseAddress, player);
        // The server's record is stored before the device exists, so its first sync already finds
        // it.
        AccountCalls.Store(server.BaseAddress, player, userId, ServerRecord(serverVersion, 900, (1001, 3, 5000, false), (1003, 1, 100, false)).Pack());
        using var world = new SaveWorld(server.BaseAddress, player);
        // A stored user id is what marks this device as having synced with the account before.
        world.Preferences.SetString(PrefKeys.PlayerUserId, userId);
        // Set one lower than the row's local version, since the version has gone up by one by the
        // time the sync compares it: 14 here ends as 15 in the second row.
        world.Preferences.SetInt(PrefKeys.SaveVersion, localVersion - 1);
        PlayerLocalData.Coin = 300;
        world.LevelOf(1001).SetLevelScore(800);
        var save = world.Save();

        Assert.True(world.Sync(save));

        // A merge is expected just in the first row; with equal versions the profile keeps its 300
        // coins and 800 points although the server has more.
        var merged = localVersion < serverVersion;
        Assert.Equal((coins, best1001, storedVersion), (PlayerLocalData.Coin, world.LevelOf(1001).LevelScore, world.Preferences.GetInt(PrefKeys.SaveVersion)));
        // Level 1003 is coin-locked and isn't bought here, so it can be unlocked just by the
        // merge. The stars of 1001 and theme 3 are likewise set by the server's record alone.
        Assert.Equal(merged, PlayerLocalData.IsSongUnlock(world.LevelOf(1003)));
        Assert.Equal(merged ? 3 : 0, world.LevelOf(1001).LevelStar);
        Assert.Equal(merged, PlayerLocalData.GetThemeUnlock(3));
        var stored = SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, userId))!;
        // Coins aren't folded into an upload: in the second row the local 300 replaces the
        // server's 900.
        Assert.Equal((serverAfter, serverCoins), (stored.version, stored.person.coin));
        // Holds in each row. In the second one the upload carries the server's 3 stars and 5000
        // points for 1001, not the local 800, and keeps 1003.
        Assert.Contains(stored.songList, s => (s.id, s.star, s.score) == (1001, 3, 5000));
        Assert.Contains(stored.songList, s => s.id == 1003);
    }

    [Fact]
    public async Task Unknown_levels_are_skipped_and_favourites_come_from_the_server()
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        var userId = AccountCalls.UserId(server.BaseAddress, player);
        // Version 40 is far above the new device's own, so the server's record is the one applied.
        // Level 4242 is unknown to the game.
        AccountCalls.Store(server.BaseAddress, player, userId, ServerRecord(40, 0, (4242, 3, 9999, true), (1001, 1, 10, false), (1002, 2, 600, true)).Pack());
        using var world = new SaveWorld(server.BaseAddress, player);
        world.Preferences.SetString(PrefKeys.PlayerUserId, userId);
        // Marked here but not on the server, so the test can tell replacing favourites from
        // joining them: 1001 must lose its mark.
        world.LevelOf(1001).SetFavorite(true);
        var save = world.Save();

        Assert.True(world.Sync(save));

        Assert.Equal((false, true), (world.LevelOf(1001).IsFavorite, world.LevelOf(1002).IsFavorite));
        Assert.Equal([1002], Zubrik.Data.DataManager.Instance.GetFavoriteSongList().Select(s => s.LevelID));
        Assert.Equal(600, world.LevelOf(1002).LevelScore);
        // Skipping has to happen before anything is written, or the preferences would keep keys
        // for a level that doesn't exist.
        Assert.False(world.Preferences.HasKey("4242LevelScore"));
        Assert.False(world.Preferences.HasKey("4242UnlockSong"));
    }

    [Theory]
    [InlineData("not a save at all", false)]
    [InlineData("{\"coins\":1}", true)]   // packed, but no save in it
    public async Task An_unreadable_server_record_is_replaced_by_the_local_one(string text, bool packed)
    {
        // The first row can't be unpacked at all; the second unpacks to JSON that has no version.
        // Both must count as no record.
        var garbage = packed ? ZipUtils.CompressString(text) : text;
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        var userId = AccountCalls.UserId(server.BaseAddress, player);
        AccountCalls.Store(server.BaseAddress, player, userId, garbage);
        using var world = new SaveWorld(server.BaseAddress, player);
        PlayerLocalData.Coin = 55;
        var save = world.Save();

        Assert.True(world.Sync(save));

        // The 55 coins set on this device show that its own record took the place of the
        // unreadable text.
        Assert.Equal(55, SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, userId))!.person.coin);
    }

    [Fact]
    public async Task A_booked_result_reaches_the_server_once_without_being_booked_again()
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        using var world = new SaveWorld(server.BaseAddress, player);
        PlayerLocalData.Coin = 100;
        var save = world.Save();
        // Clears the first upload out of the way, so what is sent later comes from the booked
        // result.
        Assert.True(world.Sync(save));

        // The coin write holds the new total, not the gain: 100 + 25 = 125. No sync is requested
        // here; committing must lead to the upload by itself.
        ResultJournal.Commit(() => [ProfileWrite.Coin(PlayerLocalData.Coin + 25), ProfileWrite.LevelScore(1002, 4321), ProfileWrite.LevelStar(1002, 2)]);
        Assert.True(world.Host.StepUntilWallClock(() => !save.Syncing && !save.UploadPending), "The booked result was not uploaded.");

        var stored = SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, world.Preferences.GetString(PrefKeys.PlayerUserId)))!;
        Assert.Equal(125, stored.person.coin);
        // Still 125 after the upload; a result booked a second time would have raised it to 150.
        Assert.Equal(125, PlayerLocalData.Coin);
        Assert.Contains(stored.songList, s => (s.id, s.star, s.score) == (1002, 2, 4321));
        Assert.Equal(world.LocalRecord()!.version, stored.version);
    }

    [Fact]
    public async Task A_result_that_cannot_be_uploaded_stays_local_and_is_sent_on_a_later_try()
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        using var world = new SaveWorld(server.BaseAddress, player);
        var save = world.Save();
        Assert.True(world.Sync(save));
        var userId = world.Preferences.GetString(PrefKeys.PlayerUserId);

        // Blocking: the host belongs to this thread, and an await may resume on another.
        server.Stop();
        // Committed while the server is down, so the upload fails and the result exists on this
        // device alone.
        ResultJournal.Commit(() => [ProfileWrite.LevelScore(1001, 2500)]);
        // Waits just for the attempt to end, because UploadPending stays set for as long as the
        // upload fails.
        Assert.True(world.Host.StepUntilWallClock(() => !save.Syncing));
        Assert.True(save.UploadPending);
        Assert.Contains(world.LocalRecord()!.songList, s => (s.id, s.score) == (1001, 2500));

        // The server comes back; the back-off's next try (seconds of frame time later) sends the kept record.
        server.Restart();
        // Checked before any frame is stepped, to show the server hasn't got the result yet and
        // that the retry below delivers it.
        Assert.DoesNotContain(SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, userId))!.songList, s => s.score == 2500);
        // The limit is set to 30 seconds because the retry waits out its back-off first.
        Assert.True(world.Host.StepUntilWallClock(() => !save.UploadPending, seconds: 30), "The kept record was never retried.");
        Assert.Contains(SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, player, userId))!.songList, s => (s.id, s.score) == (1001, 2500));
    }

    [Fact]
    public async Task A_new_process_opens_its_own_session_before_reading_the_save()
    {
        await using var server = await AccountServer.StartAsync();
        var player = await ProviderPlayer.SignInAsync(server.BaseAddress, ProviderPlayer.NewSecret());
        string userId;
        // The first world is disposed at the end of this block, before the second is built, so the
        // two follow each other as two launches would.
        using (var first = new SaveWorld(server.BaseAddress, player))
        {
            Assert.True(first.Sync(first.Save()));
            userId = first.Preferences.GetString(PrefKeys.PlayerUserId);
        }
        // Empties the server's record, so the text found at the end must have been sent by the
        // second world.
        AccountCalls.Store(server.BaseAddress, player, userId, "");

        // The next launch knows the user id but holds no session: it must open one, since the account API takes no provider token.
        using var second = new SaveWorld(server.BaseAddress, player);
        // Just the user id is carried over; the version and the rest of the profile start fresh.
        second.Preferences.SetString(PrefKeys.PlayerUserId, userId);
        var save = second.Save();
        Assert.True(second.Sync(save));
        Assert.False(save.UploadPending);
        Assert.NotEqual("", AccountCalls.PerData(server.BaseAddress, player, userId));
    }

    [Fact]
    public async Task Progress_made_in_one_data_folder_appears_in_another_after_signing_in_there_merged_by_the_rules()
    {
        await using var server = await AccountServer.StartAsync();
        var secret = ProviderPlayer.NewSecret();
        // Both sign-ins use one secret, so they give the same provider account to two separate
        // devices.
        var onFirst = await ProviderPlayer.SignInAsync(server.BaseAddress, secret);
        var onSecond = await ProviderPlayer.SignInAsync(server.BaseAddress, secret);
        string userId;

        using (var first = new SaveWorld(server.BaseAddress, onFirst, Zubrik.Game.Tests.Services.ServiceSettings.Shipped()))
        {
            Zubrik.Scenes.StartUp.Run(first.Host);
            // The start-up code creates the save manager here, so the test follows it through
            // SaveManager.Existing instead of making a save of its own.
            Assert.True(first.Host.StepUntilWallClock(() => SaveManager.Existing is { Syncing: false, UploadPending: false }), "The start-up sync did not finish.");
            // Signed in at launch: the start-up sync logged in and sent the start-up record.
            var linked = first.Preferences.GetString(PrefKeys.PlayerUserId);
            Assert.NotEqual("", linked);
            Assert.Equal(first.LocalRecord()!.ToJson(), SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, onFirst, linked))!.ToJson());
            ResultJournal.Commit(() => [ProfileWrite.Coin(700), ProfileWrite.LevelScore(1001, 5000), ProfileWrite.LevelStar(1001, 3)]);
            // Set before the second commit, so the upload that follows this commit can carry the
            // mark to the server.
            first.LevelOf(1002).SetFavorite(true);
            ResultJournal.Commit(() => [ProfileWrite.LevelScore(1002, 1500)]);
            Assert.True(first.Host.StepUntilWallClock(() => SaveManager.Existing is { Syncing: false, UploadPending: false }), "The results were not uploaded.");
            userId = first.Preferences.GetString(PrefKeys.PlayerUserId);
        }

        using var second = new SaveWorld(server.BaseAddress, onSecond, Zubrik.Game.Tests.Services.ServiceSettings.Shipped());
        // Signed out before the start-up runs, so the results below are booked before this device
        // has linked to the account.
        onSecond.LoggedIn = false;
        Zubrik.Scenes.StartUp.Run(second.Host);
        // Played here before signing in: a better best on 1002, a first one on 2001.
        ResultJournal.Commit(() => [ProfileWrite.Coin(40), ProfileWrite.LevelScore(1002, 4000), ProfileWrite.LevelScore(2001, 800)]);
        second.Host.RunFrame();
        var save = SaveManager.Existing!;
        // The flag is set before the event is raised, so a listener that asks IsLoggedIn already
        // sees the player signed in.
        onSecond.LoggedIn = true;
        onSecond.RaiseSignedIn();
        Assert.True(second.Host.StepUntilWallClock(() => !save.Syncing && !save.UploadPending), "The sign-in sync did not finish.");

        // The same user id on both devices shows that the second sign-in reached the first
        // device's account.
        Assert.Equal(userId, second.Preferences.GetString(PrefKeys.PlayerUserId));
        // The larger side wins for each value: 700 coins against 40 here, and for level 1002 the
        // 4000 points made here against 1500 from the first device.
        Assert.Equal(700, PlayerLocalData.Coin);
        Assert.Equal((5000, 3), (second.LevelOf(1001).LevelScore, second.LevelOf(1001).LevelStar));
        Assert.Equal(4000, second.LevelOf(1002).LevelScore);
        // This device never marked 1002, so the mark has come from the server.
        Assert.True(second.LevelOf(1002).IsFavorite);
        var stored = SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, onSecond, userId))!;
        // The comparison is ordered: the list keeps 2001 ahead of 1002, so it isn't sorted by id.
        // Levels without a score are left out first.
        Assert.Equal(
            [(1001, 5000), (2001, 800), (1002, 4000)],
            stored.songList.Where(s => s.score > 0).Select(s => (s.id, s.score)));
        Assert.Equal(700, stored.person.coin);
    }

    [Theory]
    [InlineData(7, 11)]
    public async Task Two_devices_booking_results_at_the_same_time_lose_no_level_best(int seedA, int seedB)
    {
        await using var server = await AccountServer.StartAsync();
        var secret = ProviderPlayer.NewSecret();
        var players = new[] { await ProviderPlayer.SignInAsync(server.BaseAddress, secret), await ProviderPlayer.SignInAsync(server.BaseAddress, secret) };
        // Holds the highest score booked per level across both devices, which is what the server
        // must end up with.
        var booked = new ConcurrentDictionary<int, int>();
        // Lines the two threads up at the start and between the final syncs; the timeout makes a
        // device fail instead of hanging when the other has stopped.
        using var together = new Barrier(2);
        var timeout = TimeSpan.FromSeconds(60);

        // Each device is a host on a thread of its own; both book results while the other's uploads travel.
        void Device(int index, int seed)
        {
            // Built on the thread that will step it, since a host belongs to its thread.
            using var world = new SaveWorld(server.BaseAddress, players[index]);
            var save = world.Save();
            Assert.True(together.SignalAndWait(timeout));
            Assert.True(world.Sync(save));
            var rng = new Random(seed);
            for (var i = 0; i < 12; i++)
            {
                var level = new[] { 1001, 1002, 2001 }[rng.Next(3)];
                // From 1 to 499 points above this device's best, so each booking is an improvement
                // here, though the other device may already have a higher score.
                var score = world.LevelOf(level).LevelScore + rng.Next(1, 500);
                ResultJournal.Commit(() => [ProfileWrite.LevelScore(level, score)]);
                // The other device may have booked a higher score for this level, so the larger
                // one is kept whichever comes first.
                booked.AddOrUpdate(level, score, (_, old) => Math.Max(old, score));
                // Steps 0 to 5 frames, so the next result is at times booked while an earlier
                // upload is still under way.
                for (var f = rng.Next(0, 6); f > 0; f--) { world.Host.RunFrame(); Thread.Sleep(1); }
            }
            Assert.True(world.Host.StepUntilWallClock(() => !save.Syncing && !save.UploadPending, seconds: 30));
            // The next sync point of each device, one after the other.
            for (var turn = 0; turn < 2; turn++)
            {
                // In turn 0 device 0 syncs while device 1 waits at the next barrier, and in turn 1
                // they swap. The first sync brings that device's bests to the server, and the
                // second adds the other's to them.
                Assert.True(together.SignalAndWait(timeout));
                if (turn == index) Assert.True(world.Sync(save));
            }
            // Keeps device 0 and its world alive until device 1 has finished the last sync.
            Assert.True(together.SignalAndWait(timeout));
        }

        await Task.WhenAll(OnThread(() => Device(0, seedA)), OnThread(() => Device(1, seedB)));

        var userId = AccountCalls.UserId(server.BaseAddress, players[0]);
        var stored = SaveData.Unpack(AccountCalls.PerData(server.BaseAddress, players[0], userId))!;
        // Single also fails when a level is missing from the stored record or listed twice.
        foreach (var (level, best) in booked)
            Assert.Equal((level, best), (level, stored.songList.Single(s => s.id == level).score));
    }

    /// <summary>
    /// Runs a blocking body on a thread of its own and reports its end through a task. A failed
    /// assert is caught and handed to that task, because an exception left unhandled on a plain
    /// thread would end the whole test process.
    /// </summary>
    private static Task OnThread(Action body)
    {
        // Continuations run asynchronously, so the awaiting test doesn't resume on the device's
        // thread inside SetResult.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { body(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true }.Start();
        return done.Task;
    }
}
