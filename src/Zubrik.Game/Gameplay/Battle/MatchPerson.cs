using System.Globalization;
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A card of the matching screen: "idle" while its player is being searched for, "pk" once found.</summary>
public sealed class MatchPerson
{
    public const string Idle = "idle";
    public const string Pk = "pk";

    public Node root = null!;
    public Label? name;
    public Label? winText;
    public Image? avatar;
    public Image? flag;
    public Node? found;
    public Node? searching;

    /// <summary>The card's animation state.</summary>
    public string State { get; private set; } = Idle;

    public void SetName(BattleUserData u)
    {
        if (name is not null) name.Text = u.userName;
        if (winText is not null) winText.Text = "Win: " + u.winRate.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The avatar when the player has one (otherwise the picture stays), and the flag or none.</summary>
    public void ShowPicture(BattleUserData u)
    {
        if (avatar is not null && u.avatar is { } picture) avatar.Sprite = picture;
        if (flag is not null) BattleCardArt.ShowFlag(flag, u.countrySp, u.IsLocal);
    }

    public void SetState(string state)
    {
        var changed = State != state;
        State = state;
        found?.SetActive(state == Pk);
        searching?.SetActive(state == Idle);
        if (!changed || state != Pk || found is null) return;
        found.KillTweens();
        found.LocalScale = new Vector3(0.7f);
        found.ScaleTo(1f, 0.35f).SetEase(Ease.BackOut).SetTarget(found);
    }
}
