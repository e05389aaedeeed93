using Zubrik.Gameplay;

namespace Zubrik.Scenes;

/// <summary>
/// The board of a run without a battle: it keeps the normal-mode interface (score, stars,
/// progress) shown and has no players to seat or sort.
/// </summary>
public sealed class NormalModeBoard(GameManager run) : IBattleBoard
{
    public void InitPlayers() { }

    public void SetVisible(bool online) => run.normalUi.SetActive(!online);

    public void UserListSort() { }
}
