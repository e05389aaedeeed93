/*
 * Presses play on a card under various coins and energy and checks whether the refusal sound was
 * asked for. The profile is set before ShowAll, which shows the list again so the card reflects
 * it, and only then is the button clicked.
 */
using Zubrik.Core;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Menu;

public class RefusalSoundTests
{
    /// <summary>
    /// A sound counts as requested once AudioDict has an entry under its name, so nothing needs to
    /// be heard.
    /// </summary>
    private static bool Requested(string sound) => AudioManager.Instance.AudioDict.ContainsKey(sound);

    [Theory]
    [InlineData(1002, 1000, 5, true)]   // locked by stars
    [InlineData(1003, 199, 5, true)]    // one coin short of the unlock
    [InlineData(1001, 1000, 0, true)]   // no energy left
    [InlineData(1003, 200, 5, false)]   // enough coins: it unlocks instead
    [InlineData(1001, 0, 5, false)]     // a free song with energy plays
    public void A_refused_play_press_sounds_the_refusal(int level, int coins, int energy, bool refused)
    {
        using var h = new SongListHost();
        PlayerLocalData.Coin = coins;
        PlayerLocalData.Power = energy;
        PlayerLocalData.RecordEnergyTime = h.Host.Clock.Now;
        h.Click(h.ShowAll(level).btnPlay!.Node);
        Assert.Equal(refused, Requested(MusicName.error));
    }

    [Fact]
    public void With_sound_effects_off_a_refusal_is_only_a_tip()
    {
        using var h = new SongListHost();
        AudioManager.Instance.turnSound = false;
        h.Click(h.ShowAll(1002).btnPlay!.Node);
        Assert.Equal(GameStrings.getStarUnlock, h.Tip);
        Assert.False(Requested(MusicName.error));
    }
}
