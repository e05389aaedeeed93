using System.Text;
using System.Text.RegularExpressions;

namespace Zubrik.UI;

/// <summary>
/// Turns a plain-text document wrapped for an 80-column terminal into paragraphs the panel can wrap
/// to its own width: wrapped lines are joined, while blank lines, headings, list items ("- …",
/// "a) …", "1. …") and their indentation start lines of their own.
/// </summary>
public static partial class DocumentText
{
    [GeneratedRegex(@"^(?:-\s|[a-z]\)\s|\d+\.\s)")]
    private static partial Regex ItemStart();

    public static string Reflow(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        var output = new StringBuilder(text.Length);
        var open = false;     // the last output line may take a continuation
        var blank = false;    // a paragraph break is pending
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd();
            var trimmed = line.TrimStart();
            if (trimmed.Length == 0)
            {
                if (output.Length > 0) blank = true;
                open = false;
                continue;
            }
            var heading = IsHeading(trimmed);
            if (open && !heading && !ItemStart().IsMatch(trimmed))
            {
                output.Append(' ').Append(trimmed);
                continue;
            }
            if (output.Length > 0) output.Append(blank ? "\n\n" : "\n");
            blank = false;
            // List items keep a small indent so they read as a list.
            output.Append(line.Length > trimmed.Length ? "  " + trimmed : trimmed);
            open = !heading;
        }
        return output.ToString();
    }

    // A line with letters, all of them capitals: "2. WHAT IS SENT OVER THE NETWORK".
    private static bool IsHeading(string line) =>
        line.Any(char.IsLetter) && !line.Any(char.IsLower);
}
