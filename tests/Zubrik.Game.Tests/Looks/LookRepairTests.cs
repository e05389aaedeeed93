/*
 * Checks that a stored look selection is brought back to unlocked looks, both by calling
 * RepairLooks directly and through InitData. Themes and ball skins share the same unlock and
 * selection storage and differ by id range.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Looks;

public sealed class LookRepairTests
{
    /// <summary>
    /// In the second row theme 6 is unlocked and stays, 3 is locked and goes, and locked skin 1005
    /// gives way to 1001. In the third, two unlocked skins are selected and only the first remains.
    /// </summary>
    public static TheoryData<int[], int[], int[], int[]> Damaged => new()
    {
        // unlocked, selected as stored -> themes selected, skin selected after the repair
        { [4, 7], [2, 6], [4, 7], [1001] },
        { [4, 6, 7], [6, 3, 1005], [6], [1001] },
        { [4, 7, 1002, 1003], [4, 1002, 1003], [4], [1002] },
        { [4, 7], [], [4, 7], [1001] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_selection_naming_locked_looks_falls_back_to_the_defaults_and_is_logged(int[] unlocked, int[] selected, int[] themes, int[] skins)
    {
        using var h = new LooksHost();
        // Covers themes 2 to 7 and skins 1001 to 1009, overwriting the first-start profile
        // completely.
        foreach (var id in Enumerable.Range(2, 6).Concat(Enumerable.Range(1001, 9)))
        {
            PlayerLocalData.SetThemeUnlock(id, unlocked.Contains(id) ? 1 : 0);
            PlayerLocalData.SetSelectTheme(id, selected.Contains(id) ? 1 : 0);
        }
        var repair = PlayerLocalData.RepairLooks();

        Assert.Equal(themes, PlayerLocalData.GetSelectThemes());
        Assert.Equal(skins, Enumerable.Range(1001, 9).Where(id => PlayerLocalData.GetSelectTheme(id) != 0));
        Assert.True(repair.Changed);
        Assert.Contains(h.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("look selection", StringComparison.Ordinal));
        // A second pass finds nothing to change, so the first one stored its result.
        Assert.False(PlayerLocalData.RepairLooks().Changed);
    }

    [Fact]
    public void A_sound_selection_is_left_alone_and_nothing_is_logged()
    {
        // The host's first-start profile already selects 4 and 7, which is why adding 6 gives
        // three themes.
        using var h = new LooksHost();
        PlayerLocalData.SetThemeUnlock(6, 1);
        PlayerLocalData.SetSelectTheme(6, 1);
        Assert.False(PlayerLocalData.RepairLooks().Changed);
        Assert.Equal([4, 6, 7], PlayerLocalData.GetSelectThemes());
        Assert.DoesNotContain(h.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("look selection", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_step_repairs_an_edited_profile()
    {
        using var h = new LooksHost();
        PlayerLocalData.SetSelectTheme(GameConfig.deThemeID, 0);
        PlayerLocalData.SetSelectTheme(GameConfig.deThemeID2, 0);
        PlayerLocalData.SetSelectTheme(3, 1);
        // The host has already run InitData once, so this call meets an existing, edited profile,
        // as a later start would.
        PlayerLocalData.InitData();
        Assert.Equal([4, 7], PlayerLocalData.GetSelectThemes());
    }
}
