using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A sparkle under the finger on an interface canvas while no run is playing.</summary>
public sealed class TouchEffect : Behaviour
{
    public bool onTouchEff = true;
    private Node? effect;

    private sealed class Gate { public Func<bool> canShow = static () => true; }

    /// <summary>Whether the sparkle may show now (a run object exists and is not playing); the run sets it on its host.</summary>
    public static Func<bool> CanShow
    {
        get => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Gate()).canShow;
        set => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Gate()).canShow = value ?? (static () => true);
    }

    public Node? Effect => effect;

    protected override void Start()
    {
        if (!onTouchEff || effect is not null) return;
        effect = Resources.Instantiate(EffectNames.TapStar, Node);
        effect?.SetActive(false);
    }

    protected override void Update()
    {
        if (effect is null || !CanShow()) return;
        var host = Host;
        foreach (var e in host.Input.PointerEvents)
        {
            if (e.Phase != PointerPhase.Down) continue;
            effect.SetActive(true);
            effect.SetAsLastSibling();
            effect.GetComponent<UiBurst>()?.Play();
            effect.LocalPosition = new Vector3(ToCanvas(host, e.Position), 0);
        }
    }

    private Vector2 ToCanvas(EngineHost host, Vector2 screen)
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        var size = host.Backend.ScreenSize;
        if (canvas is null) return screen;
        var p = canvas.ScreenToCanvas(screen, size);
        // the sparkle sits at the canvas centre; its offset is from there
        return p - canvas.LayoutSize * 0.5f;
    }
}
