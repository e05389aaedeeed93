/*
 * Cuts a results booking short at different writes, then starts a second host over what the store
 * had kept and checks that the run is booked once or not at all. CleanBooking makes an undisturbed
 * booking to learn the values before and after and the number of writes. The kill tests then
 * repeat the booking on a KillableStore, and a new host on its Inner store plays the restart.
 * RecoverPending, or the next booking, has to finish what was left.
 */
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Results;

/// <summary>A booking cut short by a kill, and the next start.</summary>
public sealed class ResultJournalTests
{
    // The keys a booking of this run writes, read straight from the store.
    private static readonly string[] Booked =
    [
        "PlayerCoin", "PlayerStar", "1001LevelScore", "1001LevelStar", "PlayerIsFirstPlay",
        "TaskCompleteValue1", "TaskCompleteValue3", "PlayerThemeUnlock2", "PlayerSelectTheme2",
    ];

    /// <summary>
    /// Score 4321, 3 stars and 9 coins on level 1001. The level comes from the running catalogue,
    /// so a host must be alive.
    /// </summary>
    private static RunResult Run(ResultsHost h) => new(h.Level(1001), 4_321, 3, 9);

    /// <summary>
    /// The balances start above zero, so a booking that adds (50 + 9 = 59 coins) can be told from
    /// one that overwrites. Needs a live host, whose store receives these values.
    /// </summary>
    private static void Prepare()
    {
        PlayerLocalData.Coin = 50;
        PlayerLocalData.PlayerStar = 16;
        PlayerLocalData.IsFirstPlay = true;
    }

    private static Dictionary<string, int> Read(IPreferenceStore store) => Booked.ToDictionary(k => k, k => store.GetInt(k));

    private static (Dictionary<string, int> Before, Dictionary<string, int> After, int Writes) CleanBooking()
    {
        using var h = new ResultsHost();
        Prepare();
        var before = Read(h.Store);
        // Read after Prepare, so that only the booking's own writes are counted.
        var start = h.Store.Writes;
        h.EndRun(Run(h));
        return (before, Read(h.Store), h.Store.Writes - start);
    }

    [Fact]
    public void A_kill_at_any_write_of_the_booking_ends_after_the_next_start_with_it_booked_once_or_not_at_all()
    {
        var clean = CleanBooking();
        Assert.NotEqual(clean.Before, clean.After);
        // The upper bound is included: with kill equal to the write count the whole booking lands,
        // and recovery must still not add it twice.
        for (var kill = 0; kill <= clean.Writes; kill++)
        {
            var store = new KillableStore(new MemoryPreferenceStore());
            using (var h = new ResultsHost(store))
            {
                Prepare();
                // Set after Prepare, so the count covers booking writes only and matches the one
                // from CleanBooking.
                store.DieAfter(kill);
                h.EndRun(Run(h));
            }
            using var next = new ResultsHost(new KillableStore(store.Inner));
            ResultJournal.RecoverPending();
            // A repeated recovery must find nothing left; coins or stars added again would break
            // the comparison below.
            ResultJournal.RecoverPending();
            // Nothing reached the store before the booking itself was stored: that run is simply not booked.
            Assert.Equal(kill == 0 ? clean.Before : clean.After, Read(store.Inner));
            Assert.False(ResultJournal.HasPending);
        }
    }

    [Fact]
    public void A_restart_after_a_whole_booking_books_nothing_again()
    {
        var store = new KillableStore(new MemoryPreferenceStore());
        Dictionary<string, int> booked;
        using (var h = new ResultsHost(store))
        {
            Prepare();
            h.EndRun(Run(h));
            booked = Read(store);
        }
        using var next = new ResultsHost(new KillableStore(store.Inner));
        Assert.False(ResultJournal.RecoverPending());
        Assert.Equal(booked, Read(store.Inner));
        // A results screen on the new start has no run to book.
        Zubrik.UI.UIManager.Instance.ShowPanel(Zubrik.Core.UIType.GAMEOVER);
        next.Seconds(1);
        Assert.Equal(booked, Read(store.Inner));
        Assert.Equal((59, 19), (PlayerLocalData.Coin, PlayerLocalData.PlayerStar));
    }

    [Fact]
    public void A_booking_left_by_a_killed_start_lands_before_the_next_booking_is_planned()
    {
        var store = new KillableStore(new MemoryPreferenceStore());
        using (var h = new ResultsHost(store))
        {
            Prepare();
            // Two writes get through, which is enough for the run to be recovered but leaves its
            // booking unfinished.
            store.DieAfter(2);
            h.EndRun(Run(h));
        }
        using var next = new ResultsHost(new KillableStore(store.Inner));
        next.EndRun(new RunResult(next.Level(1002), 100, 1, 1));
        // Both runs count: 50 + 9 + 1 coins, 16 + 3 + 1 stars, and 4321 + 100 = 4421 points on the
        // score task. The test never calls RecoverPending itself.
        Assert.Equal((60, 20, 4_321), (PlayerLocalData.Coin, PlayerLocalData.PlayerStar, next.Level(1001).LevelScore));
        Assert.Equal(4_421, next.Task(1));
    }
}
