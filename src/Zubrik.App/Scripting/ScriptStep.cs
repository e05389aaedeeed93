using Zubrik.App.Settings;
using Zubrik.Engine;

namespace Zubrik.App.Scripting;

/// <summary>One line of a script: what a player does next, with the line it came from.</summary>
public abstract record ScriptStep(int Line)
{
    /// <summary>Presses and releases the one visible, interactable button that <see cref="Target"/> names.</summary>
    /// <param name="Target">A handler name (optionally "Panel.Handler"), a node name or path suffix, or a quoted label.</param>
    /// <param name="Quoted">True when <see cref="Target"/> was written in quotes: it is the button's label.</param>
    /// <param name="InText">The label the button's card or row must also show, or null.</param>
    public sealed record Tap(int Line, string Target, bool Quoted, string? InText) : ScriptStep(Line);

    /// <summary>Drags the visible scroll view until a label <see cref="Text"/> is in view.</summary>
    public sealed record ScrollTo(int Line, string Text) : ScriptStep(Line);

    /// <summary>The back key.</summary>
    public sealed record Back(int Line) : ScriptStep(Line);

    /// <summary>One whole press of a key, with <see cref="Modifier"/> (when not None) held around it.</summary>
    public sealed record KeyPress(int Line, Zubrik.Engine.Key Key, Zubrik.Engine.Key Modifier = Zubrik.Engine.Key.None) : ScriptStep(Line);

    /// <summary>A horizontal drag of <see cref="Dx"/> canvas units across the middle of the screen.</summary>
    public sealed record Drag(int Line, float Dx) : ScriptStep(Line);

    /// <summary>Lets <see cref="Seconds"/> of game time pass.</summary>
    public sealed record Wait(int Line, double Seconds) : ScriptStep(Line);

    /// <summary>Waits until the panel <see cref="Panel"/> (a panel type or a panel class) shows.</summary>
    public sealed record Until(int Line, string Panel, double Seconds) : ScriptStep(Line);

    /// <summary>Waits until a tip showing <see cref="Text"/> is up.</summary>
    public sealed record Tip(int Line, string Text, double Seconds) : ScriptStep(Line);

    /// <summary>The bot plays every following run this way.</summary>
    public sealed record Autoplay(int Line, AutoplayMode Mode) : ScriptStep(Line);

    /// <summary>What the bot answers to revive offers from now on.</summary>
    public sealed record Revive(int Line, ReviveChoice Choice) : ScriptStep(Line);

    /// <summary>Saves the next drawn frame to <see cref="Path"/>.</summary>
    public sealed record Screenshot(int Line, string Path) : ScriptStep(Line);

    /// <summary>Drops the file <see cref="Path"/> on the window, as a player dragging it there from a file manager.</summary>
    public sealed record Drop(int Line, string Path) : ScriptStep(Line);

    /// <summary>Quits the game.</summary>
    public sealed record Quit(int Line) : ScriptStep(Line);
}
