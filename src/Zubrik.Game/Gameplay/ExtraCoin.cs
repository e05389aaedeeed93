using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A bonus coin of the endless gap: it spins, is collected by flying through it, and is gone after 8 s.</summary>
public sealed class ExtraCoin : Behaviour
{
    public const float LifeSeconds = 8f;
    public const float CatchWidth = 0.1f;

    protected override void Start()
    {
        Node.LocalRotateTo(new Vector3(0, 180, 0), 2f, RotateMode.Exact).SetEase(Ease.Linear).SetLoops(-1);
        Destroy(Node, LifeSeconds);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.BallObj is not { } ball || !ball) return;
        var b = ball.Node.LocalPosition;
        var c = Node.LocalPosition;
        if (b.Z <= c.Z || MathF.Abs(b.X - c.X) >= CatchWidth) return;
        gm.Effects.PlayCollectCoinEffect(c);
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetCoin, Node);
        Destroy(Node);
    }
}
