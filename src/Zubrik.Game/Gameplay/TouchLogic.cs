using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>
/// The full-screen drag surface: the first drag while the run waits starts play, and drags steer
/// the ball by the finger's movement (not its place). Arrow keys and A/D steer through the same clamp.
/// </summary>
public sealed class TouchLogic : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float BallLimit = 0.7f;
    public const float DragGain = 0.5f;
    /// <summary>Ball x per second a held key steers at sensitivity 0: the four lane centres in 0.3 s.</summary>
    public const float KeySpeed = 3f;

    public float touchPoint;
    public InterfaceCamera? uiCamera;
    public bool isReborn;

    protected override void Awake() =>
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, this, (_, reborn) =>
        {
            if (reborn) isReborn = true;
        });

    protected override void Start() => uiCamera = Host.Scenes.FindNode(GameManager.UICameraName)?.GetComponent<InterfaceCamera>()
        ?? GameManager.Instance?.uiCamera.GetComponent<InterfaceCamera>();

    private float WorldX(PointerEventData e)
    {
        uiCamera ??= GameManager.Instance?.uiCamera.GetComponent<InterfaceCamera>();
        var size = Host.Backend.ScreenSize;
        return uiCamera?.ScreenToWorldX(e.ScreenPosition, size) ?? 0f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        touchPoint = WorldX(eventData);
        TryStart();
    }

    public void OnDrag(PointerEventData eventData)
    {
        var gm = GameManager.Instance;
        if (gm is null || !gm.IsPlay || !gm.IsCanTouch) return;
        var current = WorldX(eventData);
        Steer((current - touchPoint) * DragGain);
        touchPoint = current;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var gm = GameManager.Instance;
        if (gm is not null && PlayerLocalData.IsFirstPlay && gm.IsPlay) gm.FirstPlayPause();
        touchPoint = 0;
    }

    /// <summary>Moves the ball sideways by <paramref name="step"/> (before the sensitivity gain), kept within ±0.7.</summary>
    public static void Steer(float step)
    {
        var gm = GameManager.Instance;
        if (gm?.BallObj is not { } ball || !ball) return;
        var p = ball.Node.LocalPosition;
        var x = Math.Clamp(p.X + step * (1f + PlayerLocalData.Sensitivity), -BallLimit, BallLimit);
        ball.Node.LocalPosition = p with { X = x };
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        var input = Host.Input;
        var dir = (Held(input, Key.Right, Key.D) ? 1 : 0) - (Held(input, Key.Left, Key.A) ? 1 : 0);
        if (dir == 0) return;
        if (!gm.IsPlay)
        {
            if (Pressed(input)) TryStart();
            return;
        }
        if (gm.IsCanTouch) Steer(dir * KeySpeed * (float)gm.RunDeltaTime);
    }

    private void TryStart()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.IsPlay || !gm.IsCanTouch || gm.IsOnlineMode) return;
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.GameStart, Node, isReborn);
        isReborn = false;
    }

    private static bool Held(InputState input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b);

    private static bool Pressed(InputState input) =>
        input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.A) || input.WasKeyPressed(Key.D);
}
