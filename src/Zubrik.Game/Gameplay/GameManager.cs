using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The run: one per game scene. It builds the track from the song's notes, flies the ball on the
/// song's clock, judges landings, runs fever, and moves through waiting, playing, pausing, dying,
/// reviving, finishing and the endless repeats. Its concerns live in the partial files beside this one.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const float StandardBpm = 120f;
    public const float EndlessWaitTime = 7f;
    public const int RebornLimit = 1;
    public const int preNoteNum = 3;
    public const int recycleNum = 3;
    public const int addBrokenTime = 20;
    public const int brokenNum = 6;
    public const float pathWeight = 0.3f;
    public const int TargetFrameRate = 120;

    private readonly HashSet<string> reportedFaults = new(StringComparer.Ordinal);
    private EngineHost host = null!;
    private ILogger log = null!;

    /// <summary>The run of the current host, or null when no game scene holds one.</summary>
    public static GameManager? Instance =>
        EngineHost.Current?.Services.TryGet<Slot>()?.Manager is { IsDestroyed: false } m ? m : null;

    /// <summary>The draws of free lanes, shifts and figure jumps; seeded by tests.</summary>
    public Random Random { get; set; } = new();

    public IRunEffects Effects { get; set; } = null!;
    public IRunPanels Panels { get; set; } = null!;
    public IRunSounds Sounds { get; set; } = null!;
    public IVibration Vibration { get; set; } = null!;
    public IBattleBoard Battle { get; set; } = null!;

    /// <summary>Takes the run's collaborators from its creator; a missing one fails here, naming its seam.</summary>
    public void Wire(RunServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Effects = services.Effects ?? throw Unwired(nameof(Effects));
        Panels = services.Panels ?? throw Unwired(nameof(Panels));
        Sounds = services.Sounds ?? throw Unwired(nameof(Sounds));
        Vibration = services.Vibration ?? throw Unwired(nameof(Vibration));
        Battle = services.Battle ?? throw Unwired(nameof(Battle));
    }

    // A run nobody wired would go quiet at its first landing; it stops at its start instead.
    private void RequireWired()
    {
        if (Effects is null) throw Unwired(nameof(Effects));
        if (Panels is null) throw Unwired(nameof(Panels));
        if (Sounds is null) throw Unwired(nameof(Sounds));
        if (Vibration is null) throw Unwired(nameof(Vibration));
        if (Battle is null) throw Unwired(nameof(Battle));
    }

    private static InvalidOperationException Unwired(string seam) =>
        new($"The run has no {seam} wired: its creator (the game scene's build) must hand one over.");

    protected override void Awake()
    {
        host = Host;
        log = host.LoggerFactory.CreateLogger("Zubrik.Gameplay.GameManager");
        host.Services.GetOrCreate(static () => new Slot()).Manager = this;
        host.Time.TargetFrameRate = TargetFrameRate;
        BuildRunObjects();
        BuildEffects();
        UseResourceTemplates();
        TouchEffect.CanShow = static () => Instance is { IsPlay: false };
        // The quality in use reaches fog and the engine's level before the first scene loads.
        GameQuality.Reapply();
        RegisterHandlers();
    }

    protected override void OnDestroy()
    {
        if (host.Services.TryGet<Slot>() is { } slot && ReferenceEquals(slot.Manager, this)) slot.Manager = null;
    }

    /// <summary>The run's once-per-frame step, in order: clock, background, fever, building, progress.</summary>
    protected override void Update()
    {
        AdvanceRunClock();
        if (isCanRoll) RollBackground((float)(RunFrameMs / 1000.0));
        if (!IsPlay) return;
        FeverCountdown(RunFrameMs);
        BuildStep();
        UpdateProgress();
    }

    protected override void LateUpdate() => SampleSync();

    /// <summary>Logs a content fault once per run object.</summary>
    private void ReportFault(string key, string message, params object?[] args)
    {
        if (!reportedFaults.Add(key)) return;
#pragma warning disable CA2254 // the message is one of this file's constant templates
        log.LogWarning(message, args);
#pragma warning restore CA2254
    }

    public float SongBPM => CurrentSong is { SongBPM: > 0f } song ? song.SongBPM : StandardBpm;

    private sealed class Slot
    {
        public GameManager? Manager;
    }
}
