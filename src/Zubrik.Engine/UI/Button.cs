using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A clickable control. It tints its target graphic (by default the image on its node) for the
/// normal, pressed and disabled looks, may shrink while held, and raises <see cref="OnClick"/>
/// when a press is released over it without having turned into a drag.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Color baseColor;
    private object? baseSprite;
    private bool captured;
    private bool pressed;
    private Vector3 scaleBeforePress;
    private ButtonState shown = (ButtonState)(-1);

    public enum ButtonState { Normal, Pressed, Disabled }

    /// <summary>The graphic whose look changes; the node's own graphic when null.</summary>
    public Graphic? Target { get; set; }

    public ControlLook Normal { get; set; } = new(Color.White);
    public ControlLook Pressed { get; set; } = new(new Color(0.82f, 0.82f, 0.82f));
    public ControlLook Disabled { get; set; } = new(new Color(0.6f, 0.6f, 0.6f, 0.7f));

    /// <summary>Scale of the node while held (1 keeps it as is).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Whether it reacts; also off when an enclosing alpha group is not interactable.</summary>
    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>Where the keyboard focus starts when the panel holding it comes to the front (its main action).</summary>
    public bool KeyboardDefault { get; set; }

    /// <summary>The state the control shows now.</summary>
    public ButtonState State => !IsInteractable ? ButtonState.Disabled : pressed ? ButtonState.Pressed : ButtonState.Normal;

    public bool IsInteractable => Interactable && IsAttached && AlphaGroup.InteractableAt(Node);

    /// <summary>Takes the target's current colour and sprite as the base of the looks (after restyling it in code).</summary>
    public void CaptureBaseLook()
    {
        var target = ResolveTarget();
        if (target is null) return;
        baseColor = target.Color;
        baseSprite = (target as Image)?.Sprite;
        captured = true;
        shown = (ButtonState)(-1);
        ApplyLook();
    }

    protected override void Start()
    {
        if (!captured) CaptureBaseLook();
    }

    protected override void LateUpdate() => ApplyLook();

    protected override void OnDisable()
    {
        if (pressed) Release();
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable || pressed) return;
        pressed = true;
        scaleBeforePress = Node.LocalScale;
        if (PressedScale != 1f) Node.LocalScale = scaleBeforePress * PressedScale;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressed) Release();
        ApplyLook();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    private void Release()
    {
        pressed = false;
        if (PressedScale != 1f) Node.LocalScale = scaleBeforePress;
    }

    private Graphic? ResolveTarget() => Target ?? (IsAttached ? Node.GetComponent<Graphic>() : null);

    private void ApplyLook()
    {
        if (!captured || IsDestroyed) return;
        var state = State;
        if (state == shown) return;
        shown = state;
        var target = ResolveTarget();
        if (target is null) return;
        var look = state switch { ButtonState.Pressed => Pressed, ButtonState.Disabled => Disabled, _ => Normal };
        var t = look.Tint;
        target.Color = new Color(baseColor.R * t.R, baseColor.G * t.G, baseColor.B * t.B, baseColor.A * t.A);
        if (target is Image img) img.Sprite = look.Sprite ?? baseSprite;
    }
}
