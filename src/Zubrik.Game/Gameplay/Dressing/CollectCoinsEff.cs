/*
 * Spawns the coins with a random scatter and gives each its own tween sequence: grow, hop, then
 * fly along a path to the counter. The call returns at once; sounds, the event and the counter's
 * bounce follow from callbacks as coins land. Listeners are kept per host in its services, and
 * arrivals are raised on the parent's host.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Ten coins burst out around a point and stream into a counter, which bounces at each arrival.</summary>
public static class CollectCoinsEff
{
    public const int Count = 10;

    private sealed class Arrivals
    {
        public Action? coinArrived;
    }

    /// <summary>Raised on the current host when a coin arrives (after its sound), for listeners such as tests and counters.</summary>
    public static event Action? CoinArrived
    {
        add => EngineHost.RequireCurrent().Services.GetOrCreate<Arrivals>().coinArrived += value;
        remove
        {
            // Unsubscribing looks the holder up without creating it, and does nothing when there
            // is no current host.
            if (EngineHost.Current?.Services.TryGet<Arrivals>() is { } a) a.coinArrived -= value;
        }
    }

    /// <summary>The burst under <paramref name="parent"/>; each arrival plays through the run's <paramref name="sounds"/>.</summary>
    public static void CollectCoin(Node parent, IRunSounds sounds, Vector3 starPos, Vector3 endPos, Node? scaleObj, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(sounds);
        var rnd = random ?? Random.Shared;
        var host = parent.Host;
        for (var i = 0; i < Count; i++)
        {
            var p = starPos + new Vector3(rnd.Next(-100, 100), rnd.Next(-40, 40), 0);
            var coin = Resources.Instantiate(EffectNames.FlyingCoin, parent) ?? throw new InvalidOperationException($"'{EffectNames.FlyingCoin}' is not registered.");
            coin.LocalPosition = p;
            coin.LocalScale = Vector3.Zero;
            Vector3[] path =
            [
                new(endPos.X - 10, (endPos.Y - p.Y) * 0.6f, endPos.Z),
                new(endPos.X - 10, (endPos.Y - p.Y) * 0.9f, endPos.Z),
                endPos,
            ];
            var seq = new Sequence().SetLink(coin);
            // The index delays a coin twice, here and before its flight, so coin i lands after 0.8
            // + 0.04 × i seconds: the first at 0.8, the last at 1.16.
            seq.AppendInterval(i * 0.02f);
            seq.Append(coin.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut));
            seq.Append(coin.LocalMoveTo(p + new Vector3(0, 10, 0), 0.2f).SetEase(Ease.BackOut));
            seq.AppendInterval(i * 0.02f);
            seq.Append(coin.LocalPathTo(path, 0.4f, 10).SetEase(Ease.SineIn));
            seq.AppendCallback(() =>
            {
                EngineObject.Destroy(coin);
                sounds.PlaySound(MusicName.getgold);
                host.Services.TryGet<Arrivals>()?.coinArrived?.Invoke();
                if (scaleObj is { IsDestroyed: false })
                {
                    // Coins land 0.04 seconds apart but a bounce lasts 0.2, so the previous bounce
                    // is still running and must stop before the scale restarts from 0.8.
                    scaleObj.KillTweens();
                    scaleObj.LocalScale = new Vector3(0.8f);
                    scaleObj.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut);
                }
            });
        }
    }
}
