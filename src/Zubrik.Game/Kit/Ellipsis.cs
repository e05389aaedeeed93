using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>
/// Keeps a one-line label inside its rect: a text wider than the rect is cut at a character and
/// ends in "…". The owner keeps setting the whole text on the label; the cut follows both a new text
/// and a new width (a larger interface scale narrows the rect).
/// </summary>
public sealed class Ellipsis : Behaviour
{
    public const string Mark = "…";

    private Label? label;
    private string full = string.Empty;
    private string shown = string.Empty;
    private float fittedWidth = -1f;

    /// <summary>The whole text the owner last set, whatever the label shows.</summary>
    public string FullText => full;

    protected override void Awake() => label = Node.GetComponent<Label>();

    protected override void LateUpdate() => Refit();

    /// <summary>Cuts the label's text to its rect now, rather than at the frame's end.</summary>
    public void Refit()
    {
        if (label is null) return;
        if (label.Text != shown) (full, fittedWidth) = (label.Text, -1f);
        UiLayout.Resolve(Node, out _, out var size);
        if (size.X == fittedWidth) return;
        fittedWidth = size.X;
        shown = Fit(label, full, size.X);
        label.Text = shown;
    }

    /// <summary>The longest start of <paramref name="text"/> that, with the mark, is no wider than <paramref name="width"/>; the text itself when it fits.</summary>
    public static string Fit(Label label, string text, float width)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        var kept = label.Text;
        try
        {
            if (width <= 0 || Width(label, text) <= width) return text;
            // Widths grow with the prefix, so the longest prefix that fits is found by halving.
            int lo = 0, hi = text.Length - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                if (Width(label, Cut(text, mid)) <= width) lo = mid;
                else hi = mid - 1;
            }
            return Cut(text, lo);
        }
        finally
        {
            label.Text = kept;
        }
    }

    private static string Cut(string text, int length)
    {
        // Never split a surrogate pair, and drop the space the cut leaves before the mark.
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length].TrimEnd() + Mark;
    }

    private static float Width(Label label, string text)
    {
        label.Text = text;
        return label.PreferredWidth;
    }
}
