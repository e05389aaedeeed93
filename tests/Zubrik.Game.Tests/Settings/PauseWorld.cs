using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Settings;

/// <summary>
/// A run with the real pause menu: the run's panels go through the panel manager, its vibration
/// is the camera nudge and the back key is wired as the game scene wires it. Touches go through
/// the pointer path at points of the panel's widgets.
/// </summary>
internal sealed class PauseWorld : IDisposable
{
    public PauseWorld(int notes = 16)
    {
        World = new RunWorld();
        Panels = new RunPanels(World.Gm);
        World.Gm.Panels = Panels;
        Nudge = World.Gm.Node.AddComponent(new CameraNudge { Clock = World.Host.Time, Camera = () => World.Gm.bgCamera });
        World.Gm.Vibration = Nudge;
        UIManager.Instance.BackWithoutDialog = World.Gm.PauseByBackKey;
        Song = World.PlayLevel(RunWorld.Regular(notes));
    }

    public RunWorld World { get; }
    public GameManager Gm => World.Gm;
    public RunPanels Panels { get; }
    public CameraNudge Nudge { get; }
    public SongData Song { get; }

    public SettingPanel? Panel => UIManager.Instance.GetPanel<SettingPanel>(UIType.SETTING);
    public bool MenuShown => UIManager.Instance.IsActive(UIType.SETTING);

    /// <summary>Plays until <paramref name="tile"/> was reached, then presses the pause button and waits for the menu's animation.</summary>
    public SettingPanel PauseAt(int tile)
    {
        World.BeginDrag();
        Assert.True(World.AutoPlay(() => Gm.jumpIndex >= tile));
        World.Release();
        Click(Gm.pauseButton);
        Settle();
        return Assert.IsType<SettingPanel>(Panel);
    }

    /// <summary>Opens the menu as the main view would (no run under way).</summary>
    public SettingPanel OpenMenu()
    {
        var panel = Assert.IsType<SettingPanel>(UIManager.Instance.ShowPanel(UIType.SETTING, true));
        panel.SetIsGameing(false);
        Settle();
        return panel;
    }

    public void Settle() => World.StepSeconds(0.5);

    public void PressEscape()
    {
        World.Backend.QueueInput(i => i.PressKey(Key.Escape));
        World.Step();
    }

    /// <summary>The screen point at <paramref name="fx"/> of <paramref name="node"/>'s width, at its vertical centre.</summary>
    public Vector2 At(Node node, float fx = 0.5f)
    {
        var r = node.GetComponent<RectLayout>()!.CanvasRect;
        var canvas = new Vector2(r.X + r.Width * fx, r.Y + r.Height * 0.5f);
        return UIManager.Instance.Canvas.ToScreen(World.Backend.ScreenSize).Apply(canvas);
    }

    public void Click(Node node)
    {
        var p = At(node);
        World.Backend.QueueInput(i =>
        {
            i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
            i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
        });
        World.Step();
    }

    /// <summary>A press at <paramref name="fromFx"/> of the node, moved to each further fraction in turn (one frame each), then lifted.</summary>
    public void Drag(Node node, float fromFx, params float[] toFx)
    {
        var start = At(node, fromFx);
        World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, start)));
        World.Step();
        var last = start;
        foreach (var fx in toFx)
        {
            var p = last = At(node, fx);
            World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, p)));
            World.Step();
        }
        World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, last)));
        World.Step();
    }

    /// <summary>A drag by <paramref name="dx"/> canvas units from the centre of <paramref name="node"/>, in steps of at most 20.</summary>
    public void DragBy(Node node, float dx)
    {
        var toScreen = UIManager.Instance.Canvas.ToScreen(World.Backend.ScreenSize);
        var start = At(node);
        World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, start)));
        World.Step();
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(dx) / 20f));
        var p = start;
        for (var s = 1; s <= steps; s++)
        {
            p = start + new Vector2(dx * s / steps * toScreen.Scale.X, 0);
            var q = p;
            World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, q)));
            World.Step();
        }
        var end = p;
        World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, end)));
        World.Step();
    }

    public void Dispose() => World.Dispose();
}
