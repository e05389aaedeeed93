/*
 * Checks how the player's profile is set up, read back and saved, and how its clock rules for
 * energy, the daily screen and the rating request decide. A test opens a TestWorld, which supplies
 * a preference store and a clock, seeds raw keys, calls InitData where stored values must be
 * loaded, and then compares PlayerLocalData with the store. PlayerLocalData is static, so the
 * world must be open before it is used and is disposed at the end. The energy tests ask for the
 * countdown text before they read the energy.
 */
using System.Globalization;
using Zubrik.Tests;

namespace Zubrik.Profile.Tests;

public class PlayerLocalDataTests
{
    /// <summary>
    /// Whole seconds matter here: the stored text has no fractions, so a time with milliseconds
    /// would not come back equal.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);

    [Fact]
    public void The_first_start_sets_up_the_starting_profile()
    {
        using var world = new TestWorld(Noon);
        PlayerLocalData.InitData();
        // InitData itself marks the first start as done, so the question is already answered with
        // no afterwards.
        Assert.False(PlayerLocalData.IsFirstEnterGame());
        Assert.Equal((11, 0, 0, 20, 0f, 0.5f, 0.5f, true, 0),
            (PlayerLocalData.Power, PlayerLocalData.Coin, PlayerLocalData.PlayerStar, PlayerLocalData.Vibration, PlayerLocalData.Sensitivity,
             PlayerLocalData.BgmVolume, PlayerLocalData.SoundsVolume, PlayerLocalData.IsFirstPlay, PlayerLocalData.TrialThemeNum));
        Assert.Equal([4, 7], PlayerLocalData.GetSelectThemes());
        Assert.Equal([1001], PlayerLocalData.GetSelectBallThemes());
        Assert.True(PlayerLocalData.GetThemeUnlock(4) && PlayerLocalData.GetThemeUnlock(7) && !PlayerLocalData.GetThemeUnlock(5));
        Assert.Equal(11, world.Preferences.GetInt(PrefKeys.PlayerPower));
        Assert.Equal(1, world.Preferences.GetInt(PrefKeys.PlayerIsFirstPlay));
        // The profile starts with 11 energy, above the 5 at which regeneration stops. No countdown
        // is running, so no clock is stored and the text stays at 00:00.
        Assert.False(world.Preferences.HasKey(PrefKeys.PlayerRecordEnergyTime));
        Assert.Equal("00:00", PlayerLocalData.GetEnergyTimeStr());
    }

    /// <summary>
    /// The second row stores zeros on purpose. They must survive, so a setting counts as missing
    /// when its key is absent and not when its value is 0.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 0.5f, 0.5f)]
    [InlineData(true, 0, 0.2f, 0f)]
    public void Play_settings_missing_from_the_store_take_the_first_start_values_and_stored_ones_stay(bool stored, int vibration, float sounds, float bgm)
    {
        using var world = new TestWorld(Noon);
        world.Preferences.SetInt(PrefKeys.PlayerCoin, 250);
        if (stored)
        {
            world.Preferences.SetInt(PrefKeys.PlayerVibration, 0);
            world.Preferences.SetFloat(PrefKeys.PlayerSoundsVolume, 0.2f);
            world.Preferences.SetFloat(PrefKeys.PlayerBgmVolume, 0f);
        }
        PlayerLocalData.EnsurePlaySettings();
        Assert.Equal((vibration, sounds, bgm, 250), (PlayerLocalData.Vibration, PlayerLocalData.SoundsVolume, PlayerLocalData.BgmVolume, PlayerLocalData.Coin));
        Assert.Equal(vibration, world.Preferences.GetInt(PrefKeys.PlayerVibration));
        // Filling in the settings must not mark the first start as done, or InitData would later
        // skip the rest of the starting profile.
        Assert.True(PlayerLocalData.IsFirstEnterGame());
    }

    [Fact]
    public void A_later_start_reads_the_store_including_the_default_date()
    {
        using var world = new TestWorld(Noon);
        // This mark makes InitData read the store instead of writing the starting values over it.
        world.Preferences.SetInt(PrefKeys.FirstEnterGame, 1);
        world.Preferences.SetInt(PrefKeys.PlayerCoin, 250);
        world.Preferences.SetFloat(PrefKeys.PlayerSensitivity, 0.75f);
        world.Preferences.SetInt(PrefKeys.BattleGameNumWin, 3);
        world.Preferences.SetString(PrefKeys.PlayerRecordEnergyTime, "2026-3-14 11:58:30");
        PlayerLocalData.InitData();
        // Nothing is stored for the first-play flag, so it reads as false here, while a real first
        // start stores 1.
        Assert.Equal((250, 0.75f, 3, false), (PlayerLocalData.Coin, PlayerLocalData.Sensitivity, PlayerLocalData.BattleGameNumWin, PlayerLocalData.IsFirstPlay));
        Assert.Equal(new DateTime(2026, 3, 14, 11, 58, 30), PlayerLocalData.RecordEnergyTime);

        world.Preferences.SetString(PrefKeys.PlayerRecordEnergyTime, PrefKeys.NeverDate);
        // A second call reads the store again and replaces the date loaded before.
        PlayerLocalData.InitData();
        Assert.Equal(new DateTime(1970, 1, 1), PlayerLocalData.RecordEnergyTime);
    }

    [Fact]
    public void Setters_write_the_store_at_once_and_coins_never_go_below_zero()
    {
        using var world = new TestWorld(Noon);
        // The negative value is raised to 0 before it is saved, so the store never holds the -5
        // either.
        PlayerLocalData.Coin = -5;
        Assert.Equal((0, 0), (PlayerLocalData.Coin, world.Preferences.GetInt(PrefKeys.PlayerCoin)));
        PlayerLocalData.BattleGameNum = 4;
        // The 600 milliseconds are lost in the text. Month and day are written without a leading
        // zero, hours, minutes and seconds with one.
        PlayerLocalData.RecordEnergyTime = new DateTime(2026, 1, 2, 3, 4, 5, 600);
        Assert.Equal(4, world.Preferences.GetInt(PrefKeys.BattleGameNum));
        Assert.Equal("2026-1-2 03:04:05", world.Preferences.GetString(PrefKeys.PlayerRecordEnergyTime));
    }

    /// <summary>
    /// A point takes 180 seconds. After 100 seconds 80 remain, shown as 01:20; 179 seconds earn
    /// nothing and 180 earn one point. A clock 60 seconds ahead leaves 240, shown as 04:00. The
    /// call that fills the energy to 5 still answers 03:00, and 00:00 appears only when it was full
    /// beforehand.
    /// </summary>
    [Theory]
    // energy, clock set this many seconds before now (null: never set), energy after, text, clock moved to now
    [InlineData(4, 400, 5, "03:00", true)]    // two points earned, capped at 5
    [InlineData(4, 100, 4, "01:20", false)]
    [InlineData(3, 200, 4, "03:00", true)]    // the 20 s past the whole point are lost
    [InlineData(0, 1000, 5, "03:00", true)]
    [InlineData(2, 180, 3, "03:00", true)]
    [InlineData(2, 179, 2, "00:01", false)]
    [InlineData(4, -3600, 4, "03:00", false)] // clock set back an hour: components of 1:03:00
    [InlineData(4, -60, 4, "04:00", false)]
    [InlineData(4, null, 4, "03:00", true)]   // never set: starts now
    [InlineData(5, 5000, 5, "00:00", false)]  // full: nothing moves
    [InlineData(8, 5000, 8, "00:00", false)]  // above full is never reduced
    public void EnergyRegeneratesOnTheClock(int energy, int? secondsAgo, int after, string text, bool restarted)
    {
        using var world = new TestWorld(Noon);
        world.Preferences.SetInt(PrefKeys.FirstEnterGame, 1);
        world.Preferences.SetInt(PrefKeys.PlayerPower, energy);
        // A negative number of seconds places the stored clock after the present. Null leaves the
        // key unset, as in a profile whose energy was never spent.
        var clock = secondsAgo is null ? (DateTime?)null : Noon.AddSeconds(-secondsAgo.Value);
        if (clock is not null) world.Preferences.SetString(PrefKeys.PlayerRecordEnergyTime, ProfileDates.ToText(clock.Value));
        PlayerLocalData.InitData();

        Assert.Equal(text, PlayerLocalData.GetEnergyTimeStr());
        Assert.Equal(after, PlayerLocalData.Power);
        Assert.Equal(after, world.Preferences.GetInt(PrefKeys.PlayerPower));
        // Without a restart the clock must keep the stored value exactly, also when the energy is
        // full.
        Assert.Equal(restarted ? Noon : clock ?? DateTime.MinValue, PlayerLocalData.RecordEnergyTime);
    }

    [Fact]
    public void Time_at_full_energy_counts_toward_the_next_point_once_spent()
    {
        using var world = new TestWorld(Noon);
        world.Preferences.SetInt(PrefKeys.FirstEnterGame, 1);
        world.Preferences.SetInt(PrefKeys.PlayerPower, 4);
        world.Preferences.SetString(PrefKeys.PlayerRecordEnergyTime, ProfileDates.ToText(Noon));
        PlayerLocalData.InitData();

        world.Clock.Advance(TimeSpan.FromSeconds(180));
        Assert.Equal("03:00", PlayerLocalData.GetEnergyTimeStr());
        Assert.Equal(5, PlayerLocalData.Power);
        // The clock restarted at 12:03 with the fifth point and does not move while the energy is
        // full. Ten minutes later the spent point is therefore returned at once, and the countdown
        // begins anew.
        world.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("00:00", PlayerLocalData.GetEnergyTimeStr());
        PlayerLocalData.Power--;
        Assert.Equal("03:00", PlayerLocalData.GetEnergyTimeStr());
        Assert.Equal(5, PlayerLocalData.Power);
    }

    [Fact]
    public void An_unreadable_energy_clock_counts_as_long_ago()
    {
        using var world = new TestWorld(Noon);
        world.Preferences.SetInt(PrefKeys.FirstEnterGame, 1);
        world.Preferences.SetInt(PrefKeys.PlayerPower, 1);
        // The text is not in the stored format. Reading it must not throw but yield a time so far
        // back that all four missing points are granted.
        world.Preferences.SetString(PrefKeys.PlayerRecordEnergyTime, "14.03.2026 12:00");
        PlayerLocalData.InitData();
        Assert.Equal("03:00", PlayerLocalData.GetEnergyTimeStr());
        Assert.Equal(5, PlayerLocalData.Power);
    }

    /// <summary>
    /// The date decides, not the hours passed: one second across midnight is a new day, while
    /// nearly 24 hours within one date are not. Missing or unreadable text counts as a new day.
    /// </summary>
    [Theory]
    // today, stored "DailyTime" (null: never), a new day?
    [InlineData("2026-1-1 09:00:00", "2025-12-31 20:00:00", true)]  // across New Year
    [InlineData("2026-1-1 00:00:00", "2025-12-31 23:59:59", true)]
    [InlineData("2026-1-1 09:00:00", null, true)]
    [InlineData("2026-1-2 00:00:01", null, true)]
    [InlineData("2026-3-14 12:00:00", "2026-3-13 23:59:59", true)]
    [InlineData("2026-3-14 12:00:00", "2026-3-14 00:00:00", false)]
    [InlineData("2026-3-14 23:59:59", "2026-3-14 00:00:00", false)]
    [InlineData("2026-3-14 12:00:00", "2025-3-14 10:00:00", true)]  // exactly a year away: same day number, another day
    [InlineData("2026-3-14 12:00:00", "2025-3-20 10:00:00", true)]  // a later day number of an earlier year
    [InlineData("2026-3-14 12:00:00", "2026-6-1 10:00:00", true)]   // stored ahead: the clock was set back
    [InlineData("2026-3-14 12:00:00", "not a date", true)]
    public void A_new_day_is_another_calendar_date_than_the_stored_one(string today, string? stored, bool newDay)
    {
        // The invariant culture keeps the test data readable whatever the machine's settings are.
        using var world = new TestWorld(DateTime.Parse(today, CultureInfo.InvariantCulture));
        if (stored is not null) world.Preferences.SetString(PrefKeys.DailyTime, stored);
        Assert.Equal(newDay, PlayerLocalData.CanShowDaily());
    }

    /// <summary>
    /// The hours are added to noon, so negative values lie in the past. The limit is 48 hours: 49
    /// are enough and 47.5 are half an hour short. A player who has rated is not asked again,
    /// however long ago the dismissal was.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(-49.0, 0, true)]
    [InlineData(-47.5, 0, false)]
    [InlineData(-49.0, 1, false)]
    [InlineData(5.0, 0, false)]   // dismissed "in the future": the clock was set back
    public void The_rating_request_waits_two_days(double? hoursAgoSign, int rated, bool show)
    {
        using var world = new TestWorld(Noon);
        if (hoursAgoSign is not null) PlayerLocalData.SetShowRateTime(Noon.AddHours(hoursAgoSign.Value));
        PlayerLocalData.SetRate(rated);
        Assert.Equal(show, PlayerLocalData.CanShowRate());
    }

    [Fact]
    public void Dates_use_one_format_whatever_the_culture()
    {
        // The culture outlives the test body, so it is put back in the finally block even when an
        // assertion fails. German dates are normally written with dots, which makes any
        // culture-dependent formatting show up.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var world = new TestWorld(Noon);
            PlayerLocalData.SetDailyTime(new DateTime(2026, 3, 4, 9, 5, 0));
            Assert.Equal("2026-3-4 09:05:00", world.Preferences.GetString(PrefKeys.DailyTime));
            Assert.Equal(new DateTime(2026, 3, 4, 9, 5, 0), PlayerLocalData.GetDailyTime());
            Assert.Equal(new DateTime(1970, 1, 1), ProfileDates.Parse(PrefKeys.NeverDate));
            Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), ProfileDates.Parse("2026-12-31 23:59:59"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Keys_with_defaults_other_than_zero()
    {
        using var world = new TestWorld(Noon);
        Assert.True(PlayerLocalData.ShowShopRed());
        Assert.Equal(3, PlayerLocalData.GetQualityData());
        Assert.Equal("", PlayerLocalData.GetUserId());
        // An explicit 0 must win over the default, so a stored zero and a missing key are told
        // apart.
        PlayerLocalData.SetShowShopRed(0);
        PlayerLocalData.SetQuality(1);
        Assert.False(PlayerLocalData.ShowShopRed());
        Assert.Equal(1, PlayerLocalData.GetQualityData());
    }

    [Fact]
    public void Each_host_has_its_own_profile()
    {
        using (var world = new TestWorld(Noon))
        {
            PlayerLocalData.Coin = 500;
        }
        // The first world is disposed before this one opens, so the 500 coins could only come
        // through the static profile class.
        using var next = new TestWorld(Noon);
        Assert.Equal(0, PlayerLocalData.Coin);
    }
}
