namespace Zubrik.Gameplay;

/// <summary>The run's collaborators as its creator hands them over; each one is required.</summary>
public sealed record RunServices(IRunEffects? Effects, IRunPanels? Panels, IRunSounds? Sounds, IVibration? Vibration, IBattleBoard? Battle);
