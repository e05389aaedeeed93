using System.Numerics;
using Microsoft.Extensions.Logging;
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

/// <summary>
/// What the run asks of the parts built later (effects, panels, sounds, vibration, battle board)
/// until they are plugged in: every call is recorded in order and logged, so a run without them
/// is still whole and can be checked.
/// </summary>
public sealed class RunSeamRecorder(ILogger log) : IRunEffects, IRunPanels, IRunSounds, IVibration, IBattleBoard
{
    /// <summary>Calls kept; older ones are dropped so a long session does not grow without bound.</summary>
    public const int MaxCalls = 20_000;

    private readonly List<string> calls = new();

    /// <summary>Every call as text ("PlaySound getStar", "ShowPanel REVIVE", …), oldest first.</summary>
    public IReadOnlyList<string> Calls => calls;

    public int Count(string call) => calls.Count(c => c == call);

    public void Clear() => calls.Clear();

    private void Record(string call)
    {
        if (calls.Count >= MaxCalls) calls.RemoveRange(0, MaxCalls / 2);
        calls.Add(call);
        log.LogDebug("Run: {Call}", call);
    }

    public void InitSceneData(int sceneIndex) => Record($"InitSceneData {sceneIndex}");
    public void SwitchSceneColor(int colorType) => Record($"SwitchSceneColor {colorType}");
    public void FeverSwitch(bool isFever) => Record($"FeverSwitch {isFever}");
    public void PlayComboEffect(int index) => Record($"PlayComboEffect {index}");
    public void PlayStarEffect(Vector3 position) => Record("PlayStarEffect");
    public void PlayClearEffect(bool isFullCombo) => Record($"PlayClearEffect {isFullCombo}");
    public void PlayCollectCoinEffect(Vector3 position) => Record("PlayCollectCoinEffect");
    public void ShowEndlessBanner(int loopCount) => Record($"ShowEndlessBanner {loopCount}");
    public void DressBall(Ball ball, int ballSkinId) => Record($"DressBall {ballSkinId}");
    public void ShowPanel(UIType type) => Record($"ShowPanel {type}");
    public void ShowSetting(bool isGameing) => Record($"ShowSetting {isGameing}");
    public void PlaySound(string name) => Record($"PlaySound {name}");
    public void Vibrate(int milliseconds) => Record($"Vibrate {milliseconds}");
    public void InitPlayers() => Record("InitPlayers");
    public void SetVisible(bool online) => Record($"BattleSetVisible {online}");
    public void UserListSort() => Record("UserListSort");
}
