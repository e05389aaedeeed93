using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const string UICameraName = "UICamera";
    public const string MainCameraName = "MainCamera";

    /// <summary>The shade under the top of the run's interface.</summary>
    public const string HudBandName = "HudBand";

    // Scene objects of the run, made when the run object wakes.
    public Node noteVector = null!;
    public Node bgCamera = null!;
    public Camera mainCamera = null!;
    public Node uiCamera = null!;
    public Node gameCanvas = null!;
    public AudioPlayer music = null!;

    // The in-run interface.
    public Label scoreText = null!;
    public readonly Image[] starImages = new Image[3];
    public Image progressImg = null!;
    public Image feverProgressBar = null!;
    public ParticleEmitter feverParticle = null!;
    public Image feverParticleImage = null!;
    public readonly Material[] feverCollect = [new("feverCollect0"), new("feverCollect1")];
    public readonly ParticleEmitter[] collectParticle = new ParticleEmitter[2];
    public Node pauseButton = null!;
    public Node startTips = null!;
    public Node skinView = null!;
    public Node skinViewBtn = null!;
    public AnimationStates onlineCountDown = null!;
    /// <summary>The countdown's look: its trigger "Start" counts 3, 2, 1 down to the start.</summary>
    public Animator? onlineCountDownAnimator;
    /// <summary>The in-run interface's widgets as the art built them.</summary>
    public RunHudParts hud = null!;
    /// <summary>The root of the in-run interface (banners go under it).</summary>
    public Node hudRoot = null!;
    public Node normalUi = null!;
    public ExtraBonus extraBonus = null!;
    public TouchLogic touchLogic = null!;
    private RunScoreView scoreView = null!;

    /// <summary>Pictures of the star places (the dressing sets them).</summary>
    public object? starBrightSprite, starDarkSprite;

    /// <summary>Meter dressing: entry 0 outside fever, entry 1 in fever.</summary>
    public readonly FeverImg[] feverImages = [new(), new()];

    private void BuildRunObjects()
    {
        noteVector = new Node("noteVector", Node);
        Track.Root = noteVector;

        bgCamera = new Node(MainCameraName, Node) { LocalPosition = cameraOrgPos, LocalEulerAngles = new Vector3(10, 0, 0) };
        mainCamera = bgCamera.AddComponent(new Camera { FieldOfView = 45f });
        bgCamera.AddComponent<CameraSetting>().Apply(mainCamera, host.Backend.ScreenSize);
        normalFOV = mainCamera.FieldOfView;
        feverFOV = 1.4f * normalFOV;

        uiCamera = new Node(UICameraName, Node);
        uiCamera.AddComponent<InterfaceCamera>();

        music = new Node("music", Node).AddComponent<AudioPlayer>();
        // A window hears a real sound device, whose reports are carried forward on the machine's clock;
        // the backend's owner registers that clock, else the run follows frame time.
        RealtimeSource = host.Services.TryGet<IRealtimeSource>() ?? new FrameRealtime(host);

        BuildInterface();
    }

    private void BuildInterface()
    {
        gameCanvas = new Node("gameCanvas", Node);
        var hudCanvas = gameCanvas.AddComponent<Canvas>();
        hudCanvas.SortOrder = 0;
        hudCanvas.FollowsUiScale = true;
        // Arrows steer here; the keyboard focus stays with the panels.
        hudCanvas.KeyboardNavigation = false;

        // The drag surface fills the screen and lies under everything else.
        var touch = new Node("TouchLogic", gameCanvas);
        touch.AddComponent<RectLayout>().Stretch();
        touch.AddComponent(new Image { Color = Color.Clear });
        touchLogic = touch.AddComponent<TouchLogic>();
        touchLogic.Init(this, uiCamera.GetComponent<InterfaceCamera>()!, host);

        var res = GameAssets;
        var parts = res.BuildHud(gameCanvas);
        hud = parts;
        hudRoot = parts.Root;

        // Score, stars and progress make the normal-mode interface that the battle board replaces.
        normalUi = Ui("normal", hudRoot, Vector2.Zero, Vector2.Zero, stretch: true);
        normalUi.SetSiblingIndex(0);
        // The shade under the top of the interface stays beneath the score it is there for.
        hudRoot.Find(HudBandName)?.SetSiblingIndex(0);
        parts.Score.Node.SetParent(normalUi);
        parts.Stars[0].Node.Parent!.SetParent(normalUi);
        parts.Progress.Node.Parent!.SetParent(normalUi);

        scoreText = parts.Score;
        for (var i = 0; i < starImages.Length; i++) starImages[i] = parts.Stars[i];
        progressImg = parts.Progress;

        feverProgressBar = parts.FeverFill;
        feverParticleImage = parts.FeverGlow;
        feverParticle = UiEmitterView.Attach(parts.FeverGlow, loop: true);
        for (var i = 0; i < feverCollect.Length; i++)
        {
            feverCollect[i] = parts.FeverOrnaments[i];
            collectParticle[i] = UiEmitterView.Attach(OrnamentImage(parts, i), loop: false);
        }
        for (var i = 0; i < feverImages.Length && i < res.feverImages.Count; i++)
        {
            var look = res.feverImages[i];
            feverImages[i] = new FeverImg(look.progressBar, look.collect, look.bg);
        }
        starBrightSprite = res.starBrightSprite;
        starDarkSprite = res.starDarkSprite;
        scoreView = new RunScoreView(Scoring, scoreText, starImages, feverProgressBar, () => starBrightSprite);

        pauseButton = parts.Pause.Node;
        parts.Pause.OnClick.AddListener(ClickPauseBtn);
        startTips = parts.StartHint;
        // Above the ball, over the track it is about to fly.
        startTips.GetComponent<RectLayout>()?.Anchor(new Vector2(0.5f, 0.58f), new Vector2(520, 120));

        skinViewBtn = parts.SkinButton;
        skinViewBtn.GetComponent<Button>()?.OnClick.AddListener(OpenSkinView);
        skinView = Ui("skinView", hudRoot, Vector2.Zero, Vector2.Zero, stretch: true);
        skinView.SetActive(false);
        skinUis.Add(normalUi);
        skinUis.Add(pauseButton);
        // The picker's own button would only open what is already open.
        skinUis.Add(skinViewBtn);

        var countdown = parts.Countdown.Node;
        onlineCountDown = countdown.AddComponent<AnimationStates>();
        onlineCountDownAnimator = CountdownView.Attach(parts.Countdown, OnlineCountdownSeconds);

        extraBonus = parts.BonusCoins.AddComponent<ExtraBonus>();
        extraBonus.coinText = parts.BonusCoinText;
        extraBonus.coinImg = parts.BonusCoins.Find("Icon")?.GetComponent<Image>();

        // Only the drag surface and the two buttons take the pointer; the rest is for show.
        foreach (var g in gameCanvas.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.Node != touch && !IsWithin(g.Node, pauseButton) && !IsWithin(g.Node, skinViewBtn)) g.RaycastTarget = false;
    }

    private static Image OrnamentImage(RunHudParts parts, int i) =>
        parts.FeverFill.Node.Parent!.Find(i == 0 ? "OrnamentL" : "OrnamentR")?.GetComponent<Image>() ?? parts.FeverGlow;

    private static bool IsWithin(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, root)) return true;
        return false;
    }

    private static Node Ui(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 position = default, bool stretch = false)
    {
        var n = new Node(name, parent);
        var layout = n.AddComponent<RectLayout>();
        if (stretch) layout.Stretch();
        else layout.Anchor(anchor, size, position);
        return n;
    }

    /// <summary>One dressing of the fever meter.</summary>
    public readonly record struct FeverImg(object? progressBar = null, object? collect = null, object? bg = null);
}
