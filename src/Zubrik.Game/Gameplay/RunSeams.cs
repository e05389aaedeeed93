using System.Numerics;
using Zubrik.Core;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>The run's look and one-shot effects: day, night and fever colours, pop-ups and bursts.</summary>
public interface IRunEffects
{
    /// <summary>Resets the look for a freshly loaded scene theme (day, no fever).</summary>
    void InitSceneData(int sceneIndex);
    /// <summary>0 day, 1 night.</summary>
    void SwitchSceneColor(int colorType);
    void FeverSwitch(bool isFever);
    /// <summary>0 the perfect pop-up, 1 the cool one.</summary>
    void PlayComboEffect(int index);
    void PlayStarEffect(Vector3 position);
    void PlayClearEffect(bool isFullCombo);
    void PlayCollectCoinEffect(Vector3 position);
    /// <summary>The endless speed-up banner showing the pass number, for three seconds.</summary>
    void ShowEndlessBanner(int loopCount);
    /// <summary>Dresses the selected ball model for a skin (texture).</summary>
    void DressBall(Ball ball, int ballSkinId);
}

/// <summary>The panels the run opens.</summary>
public interface IRunPanels
{
    void ShowPanel(UIType type);
    /// <summary>Opens the pause menu, told whether a run is under way.</summary>
    void ShowSetting(bool isGameing);
    /// <summary>True when <paramref name="type"/> has a panel to open (a control for a missing one is not shown).</summary>
    bool HasPanel(UIType type);
}

public interface IRunSounds
{
    void PlaySound(string name);
}

/// <summary>A short vibration, or on desktop whatever stands in for it.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>The battle board beside an online run.</summary>
public interface IBattleBoard
{
    void InitPlayers();
    /// <summary>Shows the board in online mode; false shows the normal-mode interface instead.</summary>
    void SetVisible(bool online);
    void UserListSort();
}

/// <summary>The run's collaborators as its creator hands them over; each one is required.</summary>
public sealed record RunServices(IRunEffects? Effects, IRunPanels? Panels, IRunSounds? Sounds, IVibration? Vibration, IBattleBoard? Battle);
