using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// The UI of one host: its canvases, the text-measurement service and the pointer router, which
/// runs on <see cref="FrameStage.Input"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    private bool sorted = true;
    private long canvasesAdded;

    private UiSystem(EngineHost host)
    {
        this.host = host;
        Input = new UiInput(this);
        Focus = new UiFocus(this);
        host.AddStageHandler(FrameStage.Input, () => Input.Process(host.Input, host.Backend.ScreenSize));
        // After the pointer: a press this frame turns the ring off before any key is read.
        host.AddStageHandler(FrameStage.Input, () => Focus.Process(host.Input, host.Backend.ScreenSize));
    }

    /// <summary>The UI of <paramref name="host"/>, made on first use.</summary>
    public static UiSystem For(EngineHost host) => host.Services.GetOrCreate(() => new UiSystem(host));

    /// <summary>The UI of the current host.</summary>
    public static UiSystem Current => For(EngineHost.RequireCurrent());

    /// <summary>Pointer routing and the back key.</summary>
    public UiInput Input { get; }

    /// <summary>Keyboard navigation of the front panel and its focus ring.</summary>
    public UiFocus Focus { get; }

    /// <summary>How text is measured: the backend's fonts, or deterministic headless metrics.</summary>
    public ITextMeasurer TextMeasurer => host.Services.GetOrCreate<ITextMeasurer>(static () => new HeadlessTextMeasurer());

    public EngineHost Host => host;

    /// <summary>
    /// An opaque white atlas region that plain shapes are drawn with, so they share draw calls with
    /// the pictures on its page; null draws them untextured.
    /// </summary>
    public Texture? SolidFill { get; set; }

    /// <summary>Images whose picture is missing draw in <see cref="MissingSpriteColor"/> (on in debug builds) instead of their tint.</summary>
    public bool ShowMissingSprites { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>
    /// How much larger than the reference layout the canvases that follow it are drawn (1 to
    /// <see cref="MaxUiScale"/>); they lay out in a smaller canvas, so anchored layouts still fit the screen.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            if (!float.IsFinite(value) || value < 1f || value > MaxUiScale)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The interface scale runs from 1 to {MaxUiScale}.");
            uiScale = value;
        }
    }

    public const float MaxUiScale = 2f;
    private float uiScale = 1f;

    public static readonly Color MissingSpriteColor = Color.FromHex("#FF00FF");

    /// <summary>Canvases whose node is active, in drawing order (first drawn first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (!sorted)
            {
                canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
                sorted = true;
            }
            return canvases;
        }
    }

    /// <summary>Canvases to draw this frame: alive, active and in a loaded scene.</summary>
    public void CollectVisible(List<Canvas> into)
    {
        into.Clear();
        var all = Canvases;
        // Sort order may change at any time; sorting each frame is cheap for a handful of canvases.
        sorted = false;
        foreach (var c in all)
            if (!c.IsDestroyed && c.Node.ActiveInHierarchy && c.Node.Scene.IsLoaded) into.Add(c);
    }

    internal void AddCanvas(Canvas c)
    {
        c.CreationOrder = ++canvasesAdded;
        canvases.Add(c);
        sorted = false;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>The screen size the UI currently lays out for.</summary>
    public Vector2 ScreenSize => host.Backend.ScreenSize;
}
