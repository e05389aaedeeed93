using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>
/// The full-screen drag surface: the first drag while the run waits starts play, and drags steer
/// the ball by the finger's movement (not its place). Arrow keys and A/D steer it lane by lane
/// through the same clamp.
/// </summary>
public sealed class TouchLogic : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float BallLimit = 0.7f;
    public const float DragGain = 0.5f;

    public float touchPoint;
    public InterfaceCamera? uiCamera;
    public bool isReborn;

    private readonly LaneSteps keySteps = new();
    private GameManager? run;
    private EngineHost? host;

    /// <summary>The run this surface steers; its creator hands it over with <see cref="Init"/>.</summary>
    public GameManager Run => run ?? throw new InvalidOperationException("The drag surface was never given its run: the run that creates it must call Init.");

    private EngineHost Engine => host ?? throw new InvalidOperationException("The drag surface was never given its host: the run that creates it must call Init.");

    /// <summary>Hands over the run, the camera that maps the pointer into the world, and the host whose window and keys it reads.</summary>
    public void Init(GameManager run, InterfaceCamera uiCamera, EngineHost host)
    {
        this.run = run;
        this.uiCamera = uiCamera;
        this.host = host;
    }

    protected override void Awake() =>
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, this, (_, reborn) =>
        {
            if (reborn) isReborn = true;
        });

    private float WorldX(PointerEventData e) =>
        uiCamera?.ScreenToWorldX(e.ScreenPosition, Engine.Backend.ScreenSize) ?? 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        touchPoint = WorldX(eventData);
        TryStart();
    }

    public void OnDrag(PointerEventData eventData)
    {
        var gm = Run;
        if (!gm.IsPlay || !gm.IsCanTouch) return;
        var current = WorldX(eventData);
        // The finger takes over from a key slide under way.
        keySteps.Reset();
        Steer((current - touchPoint) * DragGain);
        touchPoint = current;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var gm = Run;
        if (PlayerLocalData.IsFirstPlay && gm.IsPlay) gm.FirstPlayPause();
        touchPoint = 0;
    }

    /// <summary>Moves the ball sideways by <paramref name="step"/> (before the sensitivity gain), kept within ±0.7.</summary>
    public void Steer(float step)
    {
        if (Run.BallObj is not { } ball || !ball) return;
        MoveBall(ball, ball.Node.LocalPosition.X + step * (1f + PlayerLocalData.Sensitivity));
    }

    private static void MoveBall(Ball ball, float x)
    {
        var p = ball.Node.LocalPosition;
        ball.Node.LocalPosition = p with { X = Math.Clamp(x, -BallLimit, BallLimit) };
    }

    protected override void Update()
    {
        var gm = Run;
        var input = Engine.Input;
        var keys = new SteerKeys(Held(input, Key.Left, Key.A), Held(input, Key.Right, Key.D),
            Pressed(input, Key.Left, Key.A), Pressed(input, Key.Right, Key.D));
        if (!gm.IsPlay || !gm.IsCanTouch || gm.BallObj is not { } ball || !ball)
        {
            keySteps.Reset();
            if (!gm.IsPlay && (keys.PressedLeft || keys.PressedRight)) TryStart();
            return;
        }
        var x = ball.Node.LocalPosition.X;
        var next = keySteps.Next(x, keys, gm.RunDeltaTime);
        if (next != x) MoveBall(ball, next);
    }

    private void TryStart()
    {
        var gm = Run;
        if (gm.IsPlay || !gm.IsCanTouch || gm.IsOnlineMode) return;
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.GameStart, Node, isReborn);
        isReborn = false;
    }

    private static bool Held(InputState input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b);

    private static bool Pressed(InputState input, Key a, Key b) => input.WasKeyPressed(a) || input.WasKeyPressed(b);
}
