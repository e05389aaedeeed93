using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>The run's art: every scene, the ball textures and every effect template.</summary>
public sealed class GameResources
{
    /// <summary>One scene theme.</summary>
    public readonly record struct SceneAsset(
        int index, Template scene, Texture daySprite, Texture nightSprite, Template block, Template brokenBlock,
        Texture tapEffectTexture, SceneColor colorConfig, SceneColor feverConfig,
        Color dayFogColor, Color nightFogColor, Color brokenColor, Color feverBrokenColor)
    {
        /// <summary>The light landings spread over the tiles (the sparks' colour); left unset, white.</summary>
        public Color tapEffectColor { get; init; } = Color.White;

        /// <summary>Gives the scene's tiles the colour-blind-safe palette (true) or the theme's own; unset for a scene with one look.</summary>
        public Action<bool>? dressTiles { get; init; }
    }

    /// <summary>Fever meter dressing.</summary>
    public readonly record struct FeverImg(Texture progressBar, Texture collect, Texture bg);

    public List<SceneAsset> sceneObjects = new();
    public Dictionary<int, SceneAsset> SceneDictionary { get; } = new(8);
    public List<Texture> ballTextures = new();
    public Template? star;
    public Template? getCoins;
    public Template? extraCoin;
    public List<FeverImg> feverImages = new();
    public Color feverFogColor;
    public Texture? starBrightSprite, starDarkSprite;
    public EffectAsset? feverTail;
    public EffectAsset? tapSystem, tapFeverSystem, starSystem;
    public Material brokenMaterial = new("Broken");
    public Material feverBrokenMaterial = new("FeverBroken");
    public Template? breakStone;
    public EffectAsset? clearSystem, allComboSystem, coinSystem;
    public Texture? defaultAvatar;
    public Template? endlessSpeed;

    /// <summary>The ball models: sphere and running figure.</summary>
    public Template? sphereModel, kidModel;

    /// <summary>The judgement pop-ups ("PERFECT", "COOL"), each a node with an animation clip "play".</summary>
    public Template? perfectPopup, coolPopup, missPopup;

    /// <summary>The fever sky, and where its horizon sits (0 top, 1 bottom) for fitting the backdrops.</summary>
    public Texture? feverSky;
    public float skyHorizon = 0.5f;

    /// <summary>Builds the in-run interface under a canvas.</summary>
    public Func<Node, RunHudParts>? hud;

    public RunHudParts BuildHud(Node canvas) =>
        (hud ?? throw new InvalidOperationException("The run's art has no interface builder."))(canvas);

    /// <summary>Fills <see cref="SceneDictionary"/> from <see cref="sceneObjects"/> when it is still empty.</summary>
    public void OnEnable()
    {
        if (SceneDictionary.Count > 0) return;
        foreach (var s in sceneObjects) SceneDictionary[s.index] = s;
    }

    /// <summary>The texture of a ball skin: entry (id mod 1000) − 1, or null outside the list.</summary>
    public Texture? BallTexture(int skinId)
    {
        var i = skinId % 1000 - 1;
        return i >= 0 && i < ballTextures.Count ? ballTextures[i] : null;
    }

    private sealed class Source
    {
        public Func<GameResources>? build;
    }

    /// <summary>Sets how <paramref name="host"/> builds its resources; the art installs this, so the run names no art types.</summary>
    public static void Provide(EngineHost host, Func<GameResources> build)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(build);
        host.Services.GetOrCreate(static () => new Source()).build = build;
    }

    /// <summary>The current host's resources, built on first use by what <see cref="Provide"/> installed.</summary>
    public static GameResources Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            return host.Services.GetOrCreate(() => (host.Services.TryGet<Source>()?.build
                ?? throw new InvalidOperationException("No art is installed on this host; the scene installs it with GameArt.Install."))());
        }
    }
}
