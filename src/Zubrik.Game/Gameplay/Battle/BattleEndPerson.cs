/*
 * Writes one player's state into the widgets of one ranking row. BattleEndPanel calls Show again
 * whenever the order or the final state changes, so a row may pass from one player to another;
 * widgets that are null are skipped.
 */
using System.Globalization;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>One row of the settlement: place, avatar with flag, name, score, the rematch bubble "Image_again" and, once final, the medal.</summary>
public sealed class BattleEndPerson
{
    public Node root = null!;
    public Node? again;
    public Image? avatar;
    public Image? flag;
    public Label? name;
    public Label? score;
    public Label? place;
    public Image? placeBadge;
    public Node? outMark;
    public Image? face;

    /// <summary>
    /// Indexed by rank minus one; the last entry is the plain badge colour, so fourth place looks
    /// the same before and after settlement.
    /// </summary>
    private static readonly Color[] Medals = [Palette.Gold, Color.FromHex("#C9D2E6"), Color.FromHex("#E0A070"), Palette.Well];

    public void Show(BattleUserData u, int rank, bool final)
    {
        if (avatar is not null) avatar.Sprite = u.avatar ?? BattleCardArt.DefaultAvatar();
        if (flag is not null) BattleCardArt.ShowFlag(flag, u.countrySp, u.IsLocal);
        if (name is not null) name.Text = u.userName;
        if (score is not null)
        {
            score.Text = u.score.ToString("N0", CultureInfo.InvariantCulture);
            score.Color = u.IsLocal ? BattleCardArt.PlayerScore : BattleCardArt.OpponentScore;
        }
        if (place is not null) place.Text = rank.ToString(CultureInfo.InvariantCulture);
        if (placeBadge is not null)
        {
            placeBadge.Color = final ? Medals[Math.Clamp(rank - 1, 0, 3)] : Palette.Well;
            // Null clears the gradient left by an earlier leader when the row is redrawn.
            placeBadge.GradientBottom = final && rank == 1 ? Palette.GoldDeep : null;
        }
        // Marks failed players only during the wait; the final standing hides it.
        outMark?.SetActive(u.isDeath && !final);
        if (face is not null)
        {
            // Zero removes the outline if the local player has moved to another row.
            face.OutlineWidth = u.IsLocal ? 4f : 0f;
            face.OutlineColor = BattleCardArt.PlayerScore;
        }
    }
}
