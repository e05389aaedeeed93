namespace Zubrik.Gameplay;

/// <summary>The battle board beside an online run.</summary>
public interface IBattleBoard
{
    void InitPlayers();
    /// <summary>Shows the board in online mode; false shows the normal-mode interface instead.</summary>
    void SetVisible(bool online);
    void UserListSort();
}
