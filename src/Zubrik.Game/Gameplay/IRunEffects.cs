using System.Numerics;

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
    /// <summary>A missed landing: a red flash, "MISS" and a small shake of the view.</summary>
    void PlayMissEffect();
    void PlayStarEffect(Vector3 position);
    void PlayClearEffect(bool isFullCombo);
    void PlayCollectCoinEffect(Vector3 position);
    /// <summary>The endless speed-up banner showing the pass number, for three seconds.</summary>
    void ShowEndlessBanner(int loopCount);
    /// <summary>Dresses the selected ball model for a skin (texture).</summary>
    void DressBall(Ball ball, int ballSkinId);
}
