namespace Zubrik.Gameplay;

/// <summary>
/// The run's score as data: score, stars, full combo, bonus coins and the fever meter, with the
/// judgement of a hop's end from the ball's sideways distance. No node or widget is touched here;
/// the run shows what <see cref="Changed"/> announces.
/// </summary>
public sealed class RunScore
{
    public const int StarPlaces = 3;
    public const int FeverEnergyLimit = 30;
    public const double FeverDurationMs = 7000;

    /// <summary>Raised after any figure changed.</summary>
    public event Action? Changed;

    public int Score { get; private set; }
    public int Star { get; private set; }
    public bool IsFullCombo { get; private set; } = true;
    public int ExtraCoins { get; private set; }
    public int FeverEnergy { get; private set; }
    public bool IsFever { get; private set; }

    /// <summary>Fever time left, in milliseconds of run time.</summary>
    public double FeverLeftMs { get; private set; }

    /// <summary>The meter's fill: energy towards fever outside it, time left inside it.</summary>
    public float FeverFill => IsFever ? (float)Math.Max(0, FeverLeftMs / FeverDurationMs) : FeverEnergy / (float)FeverEnergyLimit;

    /// <summary>
    /// The judgement of a hop's end <paramref name="dx"/> sideways from its tile: perfect within
    /// <see cref="Ball.perfectRange"/>, a landing short of <see cref="Ball.checkValue"/>, a miss beyond.
    /// </summary>
    public static LandingResult Judge(float dx)
    {
        var d = MathF.Abs(dx);
        if (!(d < Ball.checkValue)) return LandingResult.Miss;
        return d <= Ball.perfectRange ? LandingResult.Perfect : LandingResult.Cool;
    }

    /// <summary>A new run: every figure back to its start.</summary>
    public void Reset()
    {
        Score = Star = ExtraCoins = FeverEnergy = 0;
        IsFullCombo = true;
        IsFever = false;
        FeverLeftMs = 0;
        Notify();
    }

    /// <summary>
    /// A landing on a tile of <paramref name="type"/>: a perfect one feeds the fever meter, a cool
    /// one loses the full combo; either scores by its table.
    /// </summary>
    public LandingScore Land(NoteType type, LandingResult result)
    {
        if (result == LandingResult.Miss) throw new ArgumentOutOfRangeException(nameof(result), "A miss is not a landing.");
        var feverStarted = false;
        if (result == LandingResult.Perfect) feverStarted = FeedFever(1);
        else IsFullCombo = false;
        var value = GameManager.ScoreConfig.For((int)result, type);
        Score += value;
        Notify();
        return new LandingScore(value, feverStarted);
    }

    public void AddScore(int value)
    {
        Score += value;
        Notify();
    }

    /// <summary>A miss: the full combo is gone.</summary>
    public void Miss()
    {
        IsFullCombo = false;
        Notify();
    }

    /// <summary>Lights the next star place; false when none lit (an endless repeat, or every place already lit).</summary>
    public bool AddStar(bool inEndlessRepeat)
    {
        if (inEndlessRepeat || Star >= StarPlaces) return false;
        Star++;
        Notify();
        return true;
    }

    public void AddExtraCoin()
    {
        ExtraCoins++;
        Notify();
    }

    /// <summary>Adds energy outside fever; true when it filled the meter and fever began.</summary>
    public bool AddFeverEnergy(int amount)
    {
        var started = FeedFever(amount);
        Notify();
        return started;
    }

    /// <summary>Drains <paramref name="ms"/> of fever; true when fever ran out with it.</summary>
    public bool DrainFever(double ms)
    {
        if (!IsFever) return false;
        FeverLeftMs -= ms;
        var ended = FeverLeftMs <= 0;
        if (ended) IsFever = false;
        Notify();
        return ended;
    }

    /// <summary>Ends fever at once (a new run, the end of the song).</summary>
    public void EndFever()
    {
        if (!IsFever) return;
        IsFever = false;
        Notify();
    }

    private bool FeedFever(int amount)
    {
        if (IsFever) return false;
        FeverEnergy += amount;
        if (FeverEnergy < FeverEnergyLimit) return false;
        IsFever = true;
        FeverEnergy = 0;
        FeverLeftMs = FeverDurationMs;
        return true;
    }

    private void Notify() => Changed?.Invoke();
}
