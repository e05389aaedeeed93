using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>The graphics quality the player chose, applied to fog, scene particles and the engine's level.</summary>
public static class GameQuality
{
    private sealed class State
    {
        public QualityLevel level;
        public int engineLevel;
        public bool forThisRunOnly;
    }

    private static State Current => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new State());

    /// <summary>The stored level; loaded from the player profile the first time it is read.</summary>
    public static QualityLevel Level
    {
        get
        {
            var s = Current;
            if (s.level == QualityLevel.None)
                s.level = PlayerLocalData.HasQualityData() ? (QualityLevel)PlayerLocalData.GetQualityData() : DefaultFor(Graphics);
            return s.level;
        }
        set
        {
            Apply(value);
            Current.forThisRunOnly = false;
            PlayerLocalData.SetQuality((int)value);
        }
    }

    /// <summary>True while the level in use was given for this run only and the player's stored choice is untouched.</summary>
    public static bool IsForThisRunOnly => Current.forThisRunOnly;

    /// <summary>
    /// Uses <paramref name="level"/> until the process ends without storing it: the player's own choice
    /// stays as it was. A later write of <see cref="Level"/> (the settings panel) is the player's and is stored.
    /// </summary>
    public static void UseForThisRun(QualityLevel level)
    {
        if (level is QualityLevel.None) throw new ArgumentOutOfRangeException(nameof(level), "A run needs a quality level.");
        Apply(level);
        Current.forThisRunOnly = true;
    }

    /// <summary>
    /// The level used until the player picks one: Low on a renderer that draws on the CPU, where the
    /// full look cannot keep the frame rate, else the stored default.
    /// </summary>
    public static QualityLevel DefaultFor(GraphicsInfo graphics) =>
        graphics.IsSoftware ? QualityLevel.Low : (QualityLevel)PrefKeys.PlayerQualityLevelDefault;

    private static GraphicsInfo Graphics => EngineHost.RequireCurrent().Services.TryGet<GraphicsInfo>() ?? GraphicsInfo.Unknown;

    /// <summary>Applies the level in use again (a new scene's fog and particles) without storing it.</summary>
    public static void Reapply() => Apply(Level);

    private static void Apply(QualityLevel value)
    {
        var s = Current;
        s.level = value;
        s.engineLevel = (int)value - 1;
        var render = RenderSettings.Current;
        render.FogEnabled = value != QualityLevel.Low;
        render.RenderScale = RenderScaleFor(value);
        render.Bloom = value is not (QualityLevel.Low or QualityLevel.Mid);
        SceneDresser.Active?.SetSceneParticleVisible(ShowsSceneParticles(value));
    }

    /// <summary>The engine's quality index that the level selects (level − 1).</summary>
    public static int EngineLevel => Current.engineLevel;

    /// <summary>The 3D scene's resolution against the window: Low draws it at 0.7 and scales it up.</summary>
    public static float RenderScaleFor(QualityLevel level) => level == QualityLevel.Low ? LowRenderScale : 1f;

    public const float LowRenderScale = 0.7f;

    /// <summary>Scene particles show only at High (and at values outside Low..High).</summary>
    public static bool ShowsSceneParticles(QualityLevel level) => level is not (QualityLevel.Low or QualityLevel.Mid);
}
