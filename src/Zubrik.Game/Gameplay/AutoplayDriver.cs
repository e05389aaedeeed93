using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>
/// A bot that plays through the same drag path a player uses: it presses on the drag surface,
/// drags past the threshold to start play, and each frame moves the pointer so that the ball
/// stands over the tile it flies to (sliding tiles included). Cool play aims 0.1 off the centre;
/// miss-at:N[,M...] aims well beside each of those hops, counted along the track (hop N lands on
/// its Nth tile), so the hops after a revival keep their numbers.
/// </summary>
public sealed class AutoplayDriver
{
    public const float CoolAim = 0.1f;
    public const float MissAim = 0.5f;
    private const float StartDragPixels = 20f;

    private Vector2 pointer;
    private bool down;
    private bool dragging;

    public AutoplayDriver(AutoplayMode mode = AutoplayMode.Perfect, int missAt = 0)
        : this(mode, missAt > 0 ? [missAt] : [])
    {
    }

    public AutoplayDriver(AutoplayMode mode, IEnumerable<int> missAt)
    {
        Mode = mode;
        Misses = missAt.Where(n => n > 0).Distinct().Order().ToArray();
    }

    public AutoplayMode Mode { get; }

    /// <summary>The first hop (1 = the first hop of the run) that miss-at play misses, 0 for none.</summary>
    public int MissAt => Misses.Count > 0 ? Misses[0] : 0;

    /// <summary>Every hop that miss-at play misses, in rising order.</summary>
    public IReadOnlyList<int> Misses { get; }

    /// <summary>True while the bot's pointer is pressed.</summary>
    public bool IsHolding => down;

    /// <summary>A per-hop aim offset that overrides the mode (tests): tile index to ball offset.</summary>
    public Func<int, float>? Aim { get; set; }

    /// <summary>Reads "perfect", "cool" or "miss-at:N[,M...]" (hops from 1, in rising order, digits only).</summary>
    public static AutoplayDriver Parse(string text)
    {
        if (string.Equals(text, "perfect", StringComparison.OrdinalIgnoreCase)) return new AutoplayDriver();
        if (string.Equals(text, "cool", StringComparison.OrdinalIgnoreCase)) return new AutoplayDriver(AutoplayMode.Cool);
        const string prefix = "miss-at:";
        if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && TryParseHops(text[prefix.Length..], out var hops))
            return new AutoplayDriver(AutoplayMode.MissAt, hops);
        throw new FormatException($"Autoplay mode \"{text}\" is not perfect, cool or miss-at:N[,M...] (hops from 1, in rising order).");
    }

    /// <summary>Reads the hops of "N[,M...]": digits only (no sign, spaces or empty entry), from 1, each after the one before.</summary>
    public static bool TryParseHops(string text, out int[] hops)
    {
        var list = new List<int>();
        hops = [];
        foreach (var part in text.Split(','))
        {
            if (part.Length == 0 || !part.All(char.IsAsciiDigit)) return false;
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
            if (list.Count > 0 && n <= list[^1]) return false;
            list.Add(n);
        }
        hops = list.ToArray();
        return true;
    }

    /// <summary>Lifts the bot's pointer (for a hand that leaves the drag surface); no event when it is not pressed.</summary>
    public IReadOnlyList<PointerEvent> Release()
    {
        if (!down) return [];
        down = dragging = false;
        return [new PointerEvent(0, PointerPhase.Up, pointer)];
    }

    /// <summary>The sideways offset the bot aims at for the hop to tile <paramref name="jumpIndex"/>.</summary>
    public float AimFor(int jumpIndex) => Aim?.Invoke(jumpIndex) ?? Mode switch
    {
        AutoplayMode.Cool => CoolAim,
        AutoplayMode.MissAt when Misses.Contains(jumpIndex + 1) => MissAim,
        _ => 0f,
    };

    /// <summary>Takes over a pointer that is already down and dragging at <paramref name="position"/>.</summary>
    public void Hold(Vector2 position)
    {
        pointer = position;
        down = dragging = true;
    }

    /// <summary>The pointer events for the next frame, in window pixels, for a run in <paramref name="gm"/>.</summary>
    public IReadOnlyList<PointerEvent> NextEvents(GameManager gm, Vector2 screenSize)
    {
        var events = new List<PointerEvent>(2);
        if (gm.BallObj is not { } ball || !ball) return events;
        var waiting = !gm.IsPlay && gm.IsCanTouch && !gm.IsOnlineMode;
        if (waiting && dragging)
        {
            // A drag that went on while the run stopped (a revival, a pause) cannot start it again.
            events.Add(new PointerEvent(0, PointerPhase.Up, pointer));
            down = dragging = false;
            return events;
        }
        if (!down)
        {
            pointer = screenSize * 0.5f;
            events.Add(new PointerEvent(0, PointerPhase.Down, pointer));
            down = true;
            return events;
        }
        if (!dragging)
        {
            pointer += new Vector2(StartDragPixels, 0);
            events.Add(new PointerEvent(0, PointerPhase.Move, pointer));
            dragging = true;
            return events;
        }
        if (!gm.IsPlay || gm.jumpIndex >= gm.normalBlocks.Count || gm.normalBlocks[gm.jumpIndex] is not { } tile || !tile) return events;
        var tileX = tile.Node.LocalPosition.X;
        var aim = AimFor(gm.jumpIndex);
        // An aim past the steering clamp would be cut short (a miss turned into a cool): aim to the other side.
        if (MathF.Abs(tileX + aim) > TouchLogic.BallLimit) aim = -aim;
        var target = Math.Clamp(tileX + aim, -TouchLogic.BallLimit, TouchLogic.BallLimit);
        var ballMove = target - ball.Node.LocalPosition.X;
        var worldMove = ballMove / (TouchLogic.DragGain * (1f + PlayerLocalData.Sensitivity));
        var width = gm.uiCamera.GetComponent<InterfaceCamera>()?.WorldWidth ?? InterfaceCamera.DefaultWorldWidth;
        var px = worldMove / width * screenSize.X;
        if (MathF.Abs(px) < 1e-4f) return events;
        pointer += new Vector2(px, 0);
        events.Add(new PointerEvent(0, PointerPhase.Move, pointer));
        return events;
    }
}
