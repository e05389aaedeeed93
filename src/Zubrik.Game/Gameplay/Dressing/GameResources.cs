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

    /// <summary>The current host's resources, built from the game's art on first use.</summary>
    public static GameResources Current => EngineHost.RequireCurrent().Services.GetOrCreate(() => Art.GameArt.CreateResources());
}
