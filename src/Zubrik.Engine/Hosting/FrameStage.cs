namespace Zubrik.Engine;

/// <summary>The fixed steps of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Input is read and turned into pointer events and the back key.</summary>
    Input,
    /// <summary>Behaviours' first-frame and per-frame steps, in creation order.</summary>
    Behaviours,
    /// <summary>Routines, delayed calls and background scene loads.</summary>
    Routines,
    /// <summary>The tween runner.</summary>
    Tweens,
    /// <summary>The main-thread queue and web completions.</summary>
    MainThreadQueue,
    /// <summary>The 3D pass, then the UI canvas; present.</summary>
    Draw,
}
