using System.Globalization;
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The run's effects on the real art: the scene's looks and bursts through <see cref="EffectManager"/>,
/// the endless banner on the in-run interface, and the skin texture on the chosen ball model.
/// Positions arrive in the track root's space and are played in world space.
/// </summary>
public sealed class RunEffects(GameManager run) : IRunEffects
{

    public const float BannerSeconds = 3f;
    public const string BannerTextPath = "Endless/Text";

    /// <summary>The run's effects object (made when the run wakes, after it was handed this).</summary>
    public EffectManager Manager => run.effectManager;

    /// <summary>The banner on screen, if any.</summary>
    public Node? Banner { get; private set; }

    // A themed scene has had its look reset by the dresser already; resetting again is idempotent
    // and also covers a landscape that came from the run's own scene factory.
    public void InitSceneData(int sceneIndex)
    {
        if (Manager.Resources.SceneDictionary.TryGetValue(sceneIndex, out var asset)) Manager.InitSceneData(asset);
    }

    public void SwitchSceneColor(int colorType) => Manager.SwitchSceneColor(colorType);

    public void FeverSwitch(bool isFever) => Manager.FeverSwitch(isFever);

    public void PlayComboEffect(int index) => Manager.PlayComboEffect(index);

    public void PlayMissEffect() => Manager.PlayMissEffect();

    public void PlayStarEffect(Vector3 position) => Manager.PlayStarEffect(run.TrackToWorld(position));

    public void PlayClearEffect(bool isFullCombo) => Manager.PlayClearEffect();

    public void PlayCollectCoinEffect(Vector3 position) => Manager.PlayCollectCoinEffect(run.TrackToWorld(position));

    public void ShowEndlessBanner(int loopCount)
    {
        if (Manager.Resources.endlessSpeed is not { } template) return;
        if (Banner) EngineObject.Destroy(Banner!);
        var banner = template.Instantiate(run.hudRoot);
        if (banner.Find(BannerTextPath)?.GetComponent<Label>() is { } text) text.Text = loopCount.ToString(CultureInfo.InvariantCulture);
        EngineObject.Destroy(banner, BannerSeconds);
        Banner = banner;
    }

    public void DressBall(Ball ball, int ballSkinId) => ball.SetBallTexture(Manager.Resources.BallTexture(ballSkinId));
}
