using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

/// <summary>
/// A scripted player with only the steering keys, who plays as a person does: they see which lane
/// the tile the ball flies to is on and which lane the ball is over (never exact positions), react
/// a seeded 150–250 ms after the tile becomes the next one, and tap once per lane to go with whole
/// presses that stay down for frames.
/// </summary>
internal sealed class KeyPlayer
{
    private readonly Random random;
    private readonly List<(double AtMs, Key Key, bool Down)> planned = new();
    private double reactAtMs = double.NaN;
    private double plannedLane = double.NaN;
    private double aimLane;
    private int aimJump = -1;
    private Key? held;
    private bool startTapped;
    private double lastTapEndMs = double.NegativeInfinity;

    public KeyPlayer(int seed) => random = new Random(seed);

    /// <summary>Whole key presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Where the player sees <paramref name="x"/>: lanes 1–4 from the left, halves between two lanes.</summary>
    public static double SeenLane(float x) => Math.Clamp(Math.Round(((x - LaneSteps.LaneCentres[0]) / GameManager.pathWeight + 1) * 2) / 2, 1, 4);

    /// <summary>The key changes for the coming frame at <paramref name="nowMs"/>, as the backend would set them; null for none.</summary>
    public Action<InputState>? Next(GameManager gm, double nowMs)
    {
        if (!gm.IsPlay)
        {
            planned.RemoveAll(p => p.Down);
            reactAtMs = plannedLane = double.NaN;
            // Any steering key starts a waiting run.
            if (gm.IsCanTouch && !gm.IsOnlineMode && held is null && planned.Count == 0 && !startTapped)
            {
                Tap(Key.Right, nowMs);
                startTapped = true;
            }
        }
        else
        {
            startTapped = false;
            if (gm.BallObj is { } ball && ball && gm.jumpIndex < gm.normalBlocks.Count && gm.normalBlocks[gm.jumpIndex] is { } tile && tile)
            {
                // A reaction to a tile the ball has already landed on comes to nothing.
                if (aimJump != gm.jumpIndex) reactAtMs = double.NaN;
                aimJump = gm.jumpIndex;
                PlanTaps(SeenLane(ball.Node.LocalPosition.X), SeenLane(tile.Node.LocalPosition.X), nowMs);
            }
        }
        return Due(nowMs);
    }

    /// <summary>The whole lane to go to for a tile seen on <paramref name="tileLane"/> (between two lanes: the nearer one).</summary>
    private static double Aim(double tileLane, double fromLane) =>
        tileLane == Math.Floor(tileLane) ? tileLane
        : Math.Abs(fromLane - tileLane) <= 0.5 ? fromLane
        : fromLane < tileLane ? Math.Floor(tileLane) : Math.Ceiling(tileLane);

    private void PlanTaps(double ballLane, double tileLane, double nowMs)
    {
        var busy = planned.Count > 0 || held is not null;
        if (double.IsNaN(plannedLane)) plannedLane = ballLane;
        if (!double.IsNaN(reactAtMs))
        {
            if (nowMs < reactAtMs) return;
            reactAtMs = double.NaN;
            var from = plannedLane;
            var at = nowMs;
            var right = aimLane > from;
            var taps = right ? (int)(aimLane - Math.Floor(from)) : (int)(Math.Ceiling(from) - aimLane);
            for (var i = 0; i < taps; i++) at = Tap(right ? Key.Right : Key.Left, at) + Between(50, 90);
            plannedLane = aimLane;
            return;
        }
        if (busy) return;
        // Once the taps are done the ball is where the player meant it to be, unless something else moved it.
        if (ballLane != plannedLane && SettledSince(nowMs)) plannedLane = ballLane;
        var aim = Aim(tileLane, plannedLane);
        if (aim == plannedLane) return;
        aimLane = aim;
        reactAtMs = nowMs + Reaction();
    }

    private bool SettledSince(double nowMs) => nowMs - lastTapEndMs > 400;

    /// <summary>Plans one press of <paramref name="key"/> from <paramref name="atMs"/>; returns when it is let go.</summary>
    private double Tap(Key key, double atMs)
    {
        var upMs = atMs + Between(60, 100);
        planned.Add((atMs, key, true));
        planned.Add((upMs, key, false));
        lastTapEndMs = Math.Max(lastTapEndMs, upMs);
        return upMs;
    }

    private double Reaction() => Between(150, 250);

    private double Between(double lowMs, double highMs) => lowMs + random.NextDouble() * (highMs - lowMs);

    private Action<InputState>? Due(double nowMs)
    {
        var due = planned.Where(p => p.AtMs <= nowMs).OrderBy(p => p.AtMs).ToList();
        if (due.Count == 0) return null;
        // One frame holds a key either up or down: a press and its release never share a frame.
        var changes = new List<(Key Key, bool Down)>();
        foreach (var p in due)
        {
            if (changes.Any(c => c.Key == p.Key)) break;
            changes.Add((p.Key, p.Down));
            planned.Remove(p);
        }
        foreach (var (key, down) in changes)
        {
            if (down)
            {
                held = key;
                Presses++;
            }
            else if (held == key) held = null;
        }
        return input =>
        {
            foreach (var (key, down) in changes) input.SetKey(key, down);
        };
    }
}
