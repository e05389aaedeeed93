using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const int FigureSkinPlain = 1008;

    /// <summary>The in-run skin picker's template; the skin button shows only once it is registered.</summary>
    public const string SkinPickerTemplate = UI.UIManager.uiPath + "ChangeSkinUi";

    /// <summary>Height of a themed tile's top face above its pivot: the ball lands there and the effects play there.</summary>
    public const float ThemedTileTop = 0.16f;

    public Node? currentScene;
    public Node? SceneParticle;
    public readonly List<Node> skinUis = new();

    /// <summary>
    /// Builds a landscape in place of the scene themes when set (a test scene, a bare track);
    /// left null, scenes come from the game's resources through the dresser.
    /// </summary>
    public Func<int, Node, Node>? sceneFactory;

    /// <summary>The art of the run: scenes, ball textures and effect templates.</summary>
    public GameResources GameAssets => GameResources.Current;

    public EffectManager effectManager = null!;
    public SceneDresser sceneDresser = null!;

    /// <summary>The themed scene loaded last, or null when the landscape came from <see cref="sceneFactory"/>.</summary>
    public DressedScene? DressedScene { get; private set; }

    /// <summary>Height of the current tiles' top face above their pivot.</summary>
    public float tileTop = RunModels.TileSize.Y / 2;

    /// <summary>A point of the track root's space in world space (effects outside the track play there).</summary>
    public Vector3 TrackToWorld(Vector3 local) => noteVector.TransformPoint(local);

    /// <summary>Makes the per-scene effects object after the run object, so it takes the run's resources.</summary>
    private void BuildEffects()
    {
        sceneDresser = new SceneDresser(GameAssets);
        effectManager = EffectManager.Instance ?? new Node("EffectManager", Node).AddComponent<EffectManager>();
        effectManager.IsFever = () => IsFever;
        effectManager.IsFullCombo = () => IsFullCombo;
        // Above the ball, the pop-ups stay off the tiles still to come.
        effectManager.PopupTarget = () => BallObj is { IsDestroyed: false } b ? b.Node.Position : null;
    }

    public void LoadSceneObj(int index)
    {
        isCanRoll = false;
        if (currentScene) Destroy(currentScene!);
        currentScene = null;
        InitSceneData(index);
    }

    public void InitSceneData(int index)
    {
        if (sceneFactory is null && GameAssets.SceneDictionary.ContainsKey(index)) DressFromTheme(index);
        else BuildBareScene(index);
        Effects.InitSceneData(index);
        CurrentSceneIndex = index;
        partIndex = 1;
    }

    private void DressFromTheme(int index)
    {
        var scene = sceneDresser.InitSceneData(index, Node, bgCamera, cameraOrgPos);
        DressedScene = scene;
        currentScene = scene.Landscape;
        tileTemplate = scene.Block;
        brokenTemplate = scene.BrokenBlock;
        if (scene.BreakStone is { } stone) brokenEffect = stone;
        tileTop = ThemedTileTop;
        ground = scene.Ground;
        partOne = scene.PartOne;
        partTwo = scene.PartTwo;
        partSpacing = scene.PartSpacing;
        SceneParticle = scene.SceneParticle;
        lineParticle = scene.Line;
        lineFeverParticle = scene.FeverLine;
    }

    private void BuildBareScene(int index)
    {
        if (sceneFactory is null)
            ReportFault("scene:" + index, "There is no scene {Index}; the run uses a bare landscape", index);
        DressedScene = null;
        currentScene = (sceneFactory ?? RunModels.CreateLandscape)(index, Node);
        ground = currentScene.Find("ground");
        partOne = currentScene.Find("part1");
        partTwo = currentScene.Find("part2");
        bgCamera.LocalPosition = cameraOrgPos;
        if (partOne is not null && partTwo is not null) partSpacing = partTwo.LocalPosition.Z - partOne.LocalPosition.Z;
        SceneParticle = currentScene.Find("particle");
        lineParticle = SceneParticle?.Find("line")?.GetComponent<ParticleEmitter>();
        lineFeverParticle = SceneParticle?.Find("feverLine")?.GetComponent<ParticleEmitter>();
        SetSceneParticleVisible(GameQuality.ShowsSceneParticles(GameQuality.Level));
    }

    public void SetSceneParticleVisible(bool isVisible)
    {
        if (currentScene is null) return;
        if (DressedScene is { } d && ReferenceEquals(d.Landscape, currentScene))
        {
            sceneDresser.SetSceneParticleVisible(isVisible);
            return;
        }
        foreach (var p in currentScene.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) p.Node.SetActive(isVisible);
    }

    /// <summary>Selects the ball model of a skin (1008 and 1009 run as the figure), shows it on the start tile and dresses it.</summary>
    public void ChangeBall(int id)
    {
        if (kidObj is null || sphereObj is null) return;
        var chosen = SceneDresser.IsKidSkin(id) ? kidObj : sphereObj;
        ballSkinId = id;
        BallObj = chosen;
        sceneDresser.ChangeBall(id, kidObj.Node, sphereObj.Node, noteInitialPos);
        chosen.Init(GameSpeed, id);
        Effects.DressBall(chosen, id);
    }

    /// <summary>True when the skin picker exists to be opened.</summary>
    public bool HasSkinPicker => host.Resources.HasTemplate(SkinPickerTemplate);

    /// <summary>The picker shown over the track, made on first opening.</summary>
    public Node? SkinPicker { get; private set; }

    public void OpenSkinView()
    {
        // An overlay with nothing in it would only hide the run's interface.
        if (!HasSkinPicker) return;
        if (!SkinPicker) SkinPicker = host.Resources.Load<Template>(SkinPickerTemplate)?.Instantiate(skinView);
        skinView.SetActive(true);
        SwitchSkinUi(false);
    }

    public void SwitchSkinUi(bool isShow)
    {
        foreach (var n in skinUis)
        {
            if (!n) continue;
            if (ReferenceEquals(n, pauseButton)) ShowPauseButton(isShow);
            else n.SetActive(isShow);
        }
    }
}
