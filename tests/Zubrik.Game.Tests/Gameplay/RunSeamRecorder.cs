using System.Numerics;
using Zubrik.Core;
using Zubrik.UI;

namespace Zubrik.Gameplay.Tests;

/// <summary>
/// A test double for every seam of the run: each call is written down in order, so a test reads
/// what the run asked of its effects, panels, sounds, vibration and battle board.
/// </summary>
internal sealed class RunSeamRecorder : IRunEffects, IRunPanels, IRunSounds, IVibration, IBattleBoard
{
    private readonly List<string> calls = new();

    /// <summary>Every call as text ("PlaySound getStar", "ShowPanel REVIVE", …), oldest first.</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The panels this double claims to have; every one unless a test narrows it.</summary>
    public Func<UIType, bool> Panels { get; set; } = static _ => true;

    public int Count(string call) => calls.Count(c => c == call);

    public void Clear() => calls.Clear();

    private void Record(string call) => calls.Add(call);

    public void InitSceneData(int sceneIndex) => Record($"InitSceneData {sceneIndex}");
    public void SwitchSceneColor(int colorType) => Record($"SwitchSceneColor {colorType}");
    public void FeverSwitch(bool isFever) => Record($"FeverSwitch {isFever}");
    public void PlayComboEffect(int index) => Record($"PlayComboEffect {index}");
    public void PlayMissEffect() => Record("PlayMissEffect");
    public void PlayStarEffect(Vector3 position) => Record("PlayStarEffect");
    public void PlayClearEffect(bool isFullCombo) => Record($"PlayClearEffect {isFullCombo}");
    public void PlayCollectCoinEffect(Vector3 position) => Record("PlayCollectCoinEffect");
    public void ShowEndlessBanner(int loopCount) => Record($"ShowEndlessBanner {loopCount}");
    public void DressBall(Ball ball, int ballSkinId) => Record($"DressBall {ballSkinId}");
    public void ShowPanel(UIType type) => Record($"ShowPanel {type}");
    public void ShowSetting(bool isGameing) => Record($"ShowSetting {isGameing}");
    public bool HasPanel(UIType type) => Panels(type);
    public void PlaySound(string name) => Record($"PlaySound {name}");
    public void Vibrate(int milliseconds) => Record($"Vibrate {milliseconds}");
    public void InitPlayers() => Record("InitPlayers");
    public void SetVisible(bool online) => Record($"BattleSetVisible {online}");
    public void UserListSort() => Record("UserListSort");
}
