using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

public enum QualityLevel
{
    None = 0,
    Low = 1,
    Mid = 2,
    High = 3,
}

/// <summary>The graphics quality the player chose, applied to fog, scene particles and the engine's level.</summary>
public static class GameQuality
{
    private sealed class State
    {
        public QualityLevel level;
        public int engineLevel;
    }

    private static State Current => EngineHost.RequireCurrent().Global(static () => new State());

    /// <summary>The stored level; loaded from the player profile the first time it is read.</summary>
    public static QualityLevel Level
    {
        get
        {
            var s = Current;
            if (s.level == QualityLevel.None) s.level = (QualityLevel)PlayerLocalData.GetQualityData();
            return s.level;
        }
        set
        {
            var s = Current;
            s.level = value;
            s.engineLevel = (int)value - 1;
            RenderSettings.Current.FogEnabled = value != QualityLevel.Low;
            SceneDresser.Active?.SetSceneParticleVisible(ShowsSceneParticles(value));
            PlayerLocalData.SetQuality((int)value);
        }
    }

    /// <summary>The engine's quality index that the level selects (level − 1).</summary>
    public static int EngineLevel => Current.engineLevel;

    /// <summary>Scene particles show only at High (and at values outside Low..High).</summary>
    public static bool ShowsSceneParticles(QualityLevel level) => level is not (QualityLevel.Low or QualityLevel.Mid);
}
