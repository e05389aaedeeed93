using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    public const string UICameraName = "UICamera";
    public const string MainCameraName = "MainCamera";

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
    public Node normalUi = null!;
    public ExtraBonus extraBonus = null!;
    public TouchLogic touchLogic = null!;

    /// <summary>Pictures of the star places (the dressing sets them).</summary>
    public object? starBrightSprite, starDarkSprite;

    /// <summary>Meter dressing: entry 0 outside fever, entry 1 in fever.</summary>
    public readonly FeverImg[] feverImages = [new(), new()];

    private void BuildRunObjects()
    {
        noteVector = new Node("noteVector", Node);

        bgCamera = new Node(MainCameraName, Node) { LocalPosition = cameraOrgPos, LocalEulerAngles = new Vector3(10, 0, 0) };
        mainCamera = bgCamera.AddComponent(new Camera { FieldOfView = 45f });
        bgCamera.AddComponent<CameraSetting>().Apply(mainCamera, host.Backend.ScreenSize);
        normalFOV = mainCamera.FieldOfView;
        feverFOV = 1.4f * normalFOV;

        uiCamera = new Node(UICameraName, Node);
        uiCamera.AddComponent<InterfaceCamera>();

        music = new Node("music", Node).AddComponent<AudioPlayer>();
        RealtimeSource = new FrameRealtime(host);

        BuildInterface();
    }

    private void BuildInterface()
    {
        gameCanvas = new Node("gameCanvas", Node);
        gameCanvas.AddComponent<Canvas>().SortOrder = 0;

        // The drag surface fills the screen and lies under everything else.
        var touch = new Node("TouchLogic", gameCanvas);
        touch.AddComponent<RectLayout>().Stretch();
        touch.AddComponent(new Image { Color = Color.Clear });
        touchLogic = touch.AddComponent<TouchLogic>();

        normalUi = Ui("normal", gameCanvas, Vector2.Zero, Vector2.Zero, stretch: true);
        scoreText = Ui("score", normalUi, new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(0, 40)).AddComponent(new Label { Text = "0", FontSize = 64 });
        for (var i = 0; i < 3; i++)
            starImages[i] = Ui("star" + i, normalUi, new Vector2(0.5f, 0f), new Vector2(56, 56), new Vector2((i - 1) * 64, 140))
                .AddComponent(new Image { Color = new Color(0.3f, 0.3f, 0.35f) });
        progressImg = Ui("progress", normalUi, new Vector2(0.5f, 0f), new Vector2(600, 10), new Vector2(0, 14))
            .AddComponent(new Image { Color = Color.White, FillMethod = FillMethod.Horizontal, FillAmount = 0 });

        var meter = Ui("fever", gameCanvas, new Vector2(0.5f, 1f), new Vector2(480, 28), new Vector2(0, -60));
        feverParticleImage = meter.AddComponent(new Image { Color = new Color(1, 1, 1, 0.25f) });
        feverParticle = RunModels.Emitter(meter, "glow", loop: true, playOnAwake: false);
        feverProgressBar = Ui("bar", meter, Vector2.Zero, Vector2.Zero, stretch: true)
            .AddComponent(new Image { Color = new Color(1f, 0.45f, 0.2f), FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        for (var i = 0; i < 2; i++) collectParticle[i] = RunModels.Emitter(meter, "collect" + i, loop: false, playOnAwake: false);

        pauseButton = Ui("pause", gameCanvas, new Vector2(0f, 0f), new Vector2(80, 80), new Vector2(20, 20));
        pauseButton.AddComponent(new Image { Color = Color.White });
        pauseButton.AddComponent<Button>().OnClick.AddListener(ClickPauseBtn);

        startTips = Ui("startTips", gameCanvas, new Vector2(0.5f, 0.75f), new Vector2(600, 80));
        startTips.AddComponent(new Label { Text = "Hold and drag to play", FontSize = 40 });
        startTips.GetComponent<Label>()!.RaycastTarget = false;

        skinViewBtn = Ui("skinBtn", gameCanvas, new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-30, -140));
        skinViewBtn.AddComponent(new Image { Color = Color.White });
        skinViewBtn.AddComponent<Button>().OnClick.AddListener(OpenSkinView);
        skinView = Ui("skinView", gameCanvas, Vector2.Zero, Vector2.Zero, stretch: true);
        skinView.SetActive(false);

        var countdown = Ui("onlineCountDown", gameCanvas, new Vector2(0.5f, 0.4f), new Vector2(300, 300));
        onlineCountDown = countdown.AddComponent<AnimationStates>();

        var bonus = Ui("extraBonus", gameCanvas, new Vector2(1f, 0f), new Vector2(200, 70), new Vector2(-20, 40));
        extraBonus = bonus.AddComponent<ExtraBonus>();
        extraBonus.coinText = Ui("coinText", bonus, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent(new Label { Text = "0", FontSize = 40 });

        // Only the drag surface and the two buttons take the pointer; the rest is for show.
        foreach (var g in gameCanvas.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.Node != touch && g.Node != pauseButton && g.Node != skinViewBtn) g.RaycastTarget = false;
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
