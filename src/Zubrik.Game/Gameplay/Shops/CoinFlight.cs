using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// Coins that burst out around a point of a panel and arc into a counter, which bounces as each one
/// lands. Positions are in canvas units; the coins are children of the panel and die with it.
/// </summary>
public static class CoinFlight
{
    public const int Count = 10;
    public const float CoinSize = 56f;

    /// <summary>The middle of the panels' canvas as it is laid out now (smaller under a large interface scale).</summary>
    public static Vector2 CanvasCentre => (UIManager._instance?.Canvas.LayoutSize ?? Canvas.DefaultReferenceResolution) * 0.5f;

    /// <summary>Canvas centre of a laid-out node.</summary>
    public static Vector2 CentreOf(Node node) => node.GetComponent<RectLayout>()?.CanvasRect.Center ?? CanvasCentre;

    /// <summary>
    /// Flies <see cref="Count"/> coins from <paramref name="from"/> into <paramref name="target"/>;
    /// <paramref name="arrived"/> hears how many have landed after each one, <paramref name="landed"/> runs when the last one lands.
    /// </summary>
    public static void Fly(Node panel, Vector2 from, Node target, Action? landed = null, int seed = 7, Action<int>? arrived = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(target);
        var end = CentreOf(target) - new Vector2(CoinSize * 0.5f);
        var rnd = new Random(seed);
        var left = Count;
        for (var i = 0; i < Count; i++)
        {
            var burst = from + new Vector2(rnd.Next(-120, 120), rnd.Next(-70, 50)) - new Vector2(CoinSize * 0.5f);
            var coin = UiKit.Icon(panel, "FlyingCoin", IconKind.Coin, CoinSize, Vector2.Zero, burst);
            var layout = coin.Node.GetComponent<RectLayout>()!;
            coin.Node.LocalScale = Vector3.Zero;
            // The arc bends away from the straight line, alternating sides, so the stream fans out.
            var side = i % 2 == 0 ? 1f : -1f;
            var bend = new Vector2(side * rnd.Next(60, 160), -rnd.Next(40, 120));
            var start = burst;
            var seq = new Sequence().SetLink(coin.Node);
            seq.AppendInterval(i * 0.03f);
            seq.Append(coin.Node.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut));
            seq.AppendInterval(0.05f + i * 0.03f);
            seq.Append(Tween.To(() => 0f, t => layout.AnchoredPosition = Arc(start, end, bend, t), 1f, 0.5f).SetEase(Ease.SineIn));
            seq.AppendCallback(() =>
            {
                EngineObject.Destroy(coin.Node);
                AudioManager.Instance.PlaySound(MusicName.getgold);
                if (target is { IsDestroyed: false })
                {
                    target.KillTweens();
                    target.LocalScale = new Vector3(0.82f);
                    target.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut).SetLink(target);
                }
                left--;
                arrived?.Invoke(Count - left);
                if (left == 0) landed?.Invoke();
            });
        }
    }

    // A quadratic curve through a control point off the midpoint.
    private static Vector2 Arc(Vector2 a, Vector2 b, Vector2 bend, float t)
    {
        var control = (a + b) * 0.5f + bend;
        var u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * b;
    }
}
