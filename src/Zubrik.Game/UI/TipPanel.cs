using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.UI;

/// <summary>
/// The short message that floats over everything for a few seconds. Its box follows the text:
/// short texts keep the template's box, longer ones get a label as wide as the text, and texts
/// wider than <see cref="textSizeMaxWidth"/> wrap at that width.
/// </summary>
public sealed partial class TipPanel : UIBase
{
    public const float DefaultSeconds = 1.5f;

    /// <summary>Room around the label inside the box: 25 units each side, 30 above and below.</summary>
    public static readonly Vector2 BoxPadding = new(50f, 60f);

    private Vector2? templateLabelSize;
    private Vector2? templateBoxSize;

    public Label? tipText;
    public int textSizeMinWidth = 200;
    public int textSizeMaxWidth = 500;

    /// <summary>Seconds left before the tip hides itself.</summary>
    public float timeHide = DefaultSeconds;

    /// <summary>The tip has asked to be hidden.</summary>
    public bool isHide;

    public override void RefreshUI() => isHide = false;

    /// <summary>Shows <paramref name="contentStr"/> for <paramref name="time"/> seconds from now.</summary>
    public void SetText(string contentStr, float time)
    {
        timeHide = time;
        SetTextSize(tipText, contentStr);
    }

    /// <summary>Sets the label's text and sizes the label and the box around it.</summary>
    public void SetTextSize(Label? targetText, string contentStr)
    {
        if (targetText is not { IsDestroyed: false } || !EngineObject.IsAlive(bgform)) return;
        var label = targetText.Node.GetOrAddComponent<RectLayout>();
        var box = bgform!.GetOrAddComponent<RectLayout>();
        // Every tip is sized from the template's box, so a short tip after a long one is not
        // left in the long one's box.
        templateLabelSize ??= label.SizeDelta;
        templateBoxSize ??= box.SizeDelta;

        targetText.Text = contentStr ?? string.Empty;
        targetText.Wrap = false;
        var preferred = targetText.PreferredWidth;
        if (preferred <= textSizeMinWidth)
        {
            label.SizeDelta = templateLabelSize.Value;
            box.SizeDelta = templateBoxSize.Value;
            return;
        }
        if (preferred <= textSizeMaxWidth)
        {
            label.SizeDelta = new Vector2(preferred, templateLabelSize.Value.Y);
        }
        else
        {
            targetText.Wrap = true;
            label.SizeDelta = new Vector2(textSizeMaxWidth, MathF.Ceiling(targetText.PreferredHeightFor(textSizeMaxWidth)));
        }
        box.SizeDelta = label.SizeDelta + BoxPadding;
    }

    /// <summary>Hides the tip now.</summary>
    public void Hide()
    {
        isHide = true;
        UIManager.Instance.HidePanel(UIType.TIP, true);
    }

    protected override void Update()
    {
        if (isHide) return;
        // Unscaled, so a tip shown while the game is paused still goes away.
        timeHide -= Host.Time.UnscaledDeltaTime;
        if (timeHide <= 0f) Hide();
    }
}
