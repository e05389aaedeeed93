/*
 * Turns script text into the ordered steps that ScriptRunner plays, without touching the game.
 * Parse takes one line at a time: Split cuts it into words and notes which were quoted, then Read
 * checks the word count and argument forms for the step's name and builds the matching ScriptStep.
 * Errors travel back as message strings, and Parse stops at the first one and adds its line
 * number. The class keeps no state between calls apart from its fixed key tables.
 */
using System.Globalization;
using System.Text;
using Zubrik.App.Settings;
using Zubrik.Engine;

namespace Zubrik.App.Scripting;

/// <summary>
/// Reads a script: one step a line, words separated by spaces, texts with spaces in double
/// quotes (\" and \\ inside them), '#' outside quotes starts a comment. The whole file is read
/// before anything runs, so a typo on the last line fails before the first tap.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// ScriptRunner reads this limit directly and no script word changes it; the same goes for
    /// ScrollSeconds.
    /// </summary>
    public const double TapSeconds = 10;
    /// <summary>
    /// Used when an until step gives no limit of its own, as TipSeconds is for tip.
    /// </summary>
    public const double UntilSeconds = 30;
    public const double TipSeconds = 30;
    public const double ScrollSeconds = 10;

    /// <summary>The longest wait a step may ask for: a day of game time is a typo, not a test.</summary>
    public const double MaxSeconds = 24 * 3600;

    /// <summary>
    /// Key names ignore case, unlike step names, which the switch in Read matches exactly. The
    /// error message for key lists these entries, so a key added here shows up there too.
    /// </summary>
    private static readonly Dictionary<string, Key> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["left"] = Key.Left, ["right"] = Key.Right, ["a"] = Key.A, ["d"] = Key.D, ["escape"] = Key.Escape, ["b"] = Key.B,
        ["up"] = Key.Up, ["down"] = Key.Down, ["w"] = Key.W, ["s"] = Key.S, ["enter"] = Key.Enter, ["space"] = Key.Space,
        ["tab"] = Key.Tab, ["pageup"] = Key.PageUp, ["pagedown"] = Key.PageDown, ["home"] = Key.Home, ["end"] = Key.End,
    };

    // A key held while another is pressed, written "shift+tab".
    private static readonly Dictionary<string, Key> Modifiers = new(StringComparer.OrdinalIgnoreCase) { ["shift"] = Key.Shift };

    /// <summary>A line that could not be read.</summary>
    public sealed record Problem(int Line, string Message)
    {
        /// <summary>
        /// ScriptRunner words its run-time failures with the same "script line N:" prefix.
        /// </summary>
        public override string ToString() => $"script line {Line}: {Message}";
    }

    /// <summary>The steps of <paramref name="text"/>, or the first line that cannot be read.</summary>
    public static (IReadOnlyList<ScriptStep> Steps, Problem? Problem) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        // ScriptRunner splits the text in the same way and looks lines up by step.Line - 1 for its
        // log, so the two splits must stay alike.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var (words, error) = Split(lines[i]);
            // Steps read before the bad line are still returned, so a caller has to check Problem
            // before running them.
            if (error is not null) return (steps, new(number, error));
            // Blank and comment-only lines give no step but still count, so numbers match the
            // script as written.
            if (words.Count == 0) continue;
            var (step, problem) = Read(number, words);
            if (problem is not null) return (steps, new(number, problem));
            steps.Add(step!);
        }
        return (steps, null);
    }

    /// <summary>
    /// Gives Key.None as the modifier for a plain key, and null for an unknown name. "shift+tab"
    /// splits at the first plus into "shift" and "tab"; "shift" alone fails because it is no entry
    /// of Keys, and so does a second modifier.
    /// </summary>
    private static (Key Key, Key Modifier)? ReadKey(string text)
    {
        var plus = text.IndexOf('+');
        if (plus < 0) return Keys.TryGetValue(text, out var k) ? (k, Key.None) : null;
        return Modifiers.TryGetValue(text[..plus], out var m) && Keys.TryGetValue(text[(plus + 1)..], out var key) ? (key, m) : null;
    }

    /// <summary>
    /// Returns either a step or a message, never both and never neither, which Parse relies on when
    /// it adds the step. The list must hold at least one word.
    /// </summary>
    private static (ScriptStep? Step, string? Problem) Read(int line, List<Word> w)
    {
        var verb = w[0];
        if (verb.Quoted) return (null, $"a step starts with its name, not a text in quotes");
        var args = w.Count - 1;
        switch (verb.Text)
        {
            case "tap":
                if (args == 1) return (new ScriptStep.Tap(line, w[1].Text, w[1].Quoted, null), null);
                // Only an unquoted in counts as the keyword, and the text after it must be quoted.
                if (args == 3 && !w[2].Quoted && w[2].Text == "in" && w[3].Quoted)
                    return (new ScriptStep.Tap(line, w[1].Text, w[1].Quoted, w[3].Text), null);
                return (null, "tap takes a button: tap NAME, tap \"label\", or tap NAME in \"TEXT\"");
            case "scroll-to":
                return args == 1 && w[1].Quoted ? (new ScriptStep.ScrollTo(line, w[1].Text), null) : (null, "scroll-to takes a label in quotes");
            case "back":
                return args == 0 ? (new ScriptStep.Back(line), null) : (null, "back takes nothing");
            case "key":
                // The pattern fails when ReadKey returns null, so an unknown key falls through to
                // the message.
                if (args == 1 && !w[1].Quoted && ReadKey(w[1].Text) is var (key, modifier)) return (new ScriptStep.KeyPress(line, key, modifier), null);
                return (null, $"key takes one of {string.Join(", ", Keys.Keys)}, each may follow shift+");
            case "drag":
                if (args == 1 && TryNumber(w[1], out var dx, allowNegative: true) && dx != 0 && Math.Abs(dx) <= 10_000)
                    return (new ScriptStep.Drag(line, (float)dx), null);
                return (null, "drag takes a distance in canvas units, not 0 (negative to the left)");
            case "wait":
                // Zero is accepted here, while until and tip insist on more than zero.
                if (args == 1 && TryNumber(w[1], out var s, allowNegative: false) && s <= MaxSeconds) return (new ScriptStep.Wait(line, s), null);
                return (null, "wait takes a number of seconds");
            case "until":
                if (args is 1 or 2 && !w[1].Quoted && w[1].Text.All(IsNameChar))
                {
                    var seconds = UntilSeconds;
                    // With one argument the default stays; with two, TryNumber overwrites it, and
                    // a failed parse returns before the value is used.
                    if (args == 2 && (!TryNumber(w[2], out seconds, allowNegative: false) || seconds <= 0 || seconds > MaxSeconds))
                        return (null, "until's time limit is a number of seconds greater than 0");
                    return (new ScriptStep.Until(line, w[1].Text, seconds), null);
                }
                return (null, "until takes a panel (a panel type such as GAMEOVER or a panel class such as LoginPanel) and an optional time limit in seconds");
            case "tip":
                if (args is 1 or 2 && w[1].Quoted)
                {
                    var seconds = TipSeconds;
                    if (args == 2 && (!TryNumber(w[2], out seconds, allowNegative: false) || seconds <= 0 || seconds > MaxSeconds))
                        return (null, "tip's time limit is a number of seconds greater than 0");
                    return (new ScriptStep.Tip(line, w[1].Text, seconds), null);
                }
                return (null, "tip takes the tip's text in quotes");
            case "autoplay":
                if (args == 1 && !w[1].Quoted && AppOptionsReader.TryParseAutoplay(w[1].Text, out var mode)) return (new ScriptStep.Autoplay(line, mode), null);
                return (null, "autoplay takes perfect, cool or miss-at:N[,M...]");
            case "revive":
                if (args == 1 && !w[1].Quoted && AppOptionsReader.TryParseRevive(w[1].Text, out var choice)) return (new ScriptStep.Revive(line, choice), null);
                return (null, "revive takes coins, video or decline");
            case "screenshot":
                if (args != 1) return (null, "screenshot takes a file name");
                try
                {
                    // A relative path is resolved against the working directory at parse time, so
                    // an unusable one, such as an empty text in quotes, fails before the first
                    // step runs.
                    return (new ScriptStep.Screenshot(line, Path.GetFullPath(w[1].Text)), null);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    return (null, "screenshot's file name is not a usable path");
                }
            case "drop":
                if (args != 1) return (null, "drop takes a file name");
                try
                {
                    // The path is only handed on as a dropped file's would be; whether it exists is the game's to find out.
                    return (new ScriptStep.Drop(line, Path.GetFullPath(w[1].Text)), null);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    return (null, "drop's file name is not a usable path");
                }
            case "quit":
                return args == 0 ? (new ScriptStep.Quit(line), null) : (null, "quit takes nothing");
            default:
                return (null, $"unknown step '{Printable(verb.Text)}' (tap, scroll-to, back, key, drag, wait, until, tip, autoplay, revive, screenshot, drop, quit)");
        }
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>
    /// Takes plain decimals with a point whatever the machine's culture: "2.5" passes, "1e3" and
    /// "1,000" do not. A sign is read only when negatives are allowed.
    /// </summary>
    private static bool TryNumber(Word w, out double value, bool allowNegative)
    {
        var styles = NumberStyles.AllowDecimalPoint | (allowNegative ? NumberStyles.AllowLeadingSign : NumberStyles.None);
        // TryParse comes first because it must assign value; IsFinite then turns away NaN and
        // infinity, which TryParse can accept.
        return double.TryParse(w.Text, styles, CultureInfo.InvariantCulture, out value) && !w.Quoted && double.IsFinite(value)
               && (allowNegative || value >= 0);
    }

    /// <summary>
    /// Quoted is kept because it changes meaning: tap OK names a node or handler, tap "OK" a label.
    /// </summary>
    private readonly record struct Word(string Text, bool Quoted);

    private static (List<Word> Words, string? Error) Split(string line)
    {
        var words = new List<Word>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (c is ' ' or '\t') { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                var b = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var q = line[i++];
                    if (q == '"') { closed = true; break; }
                    // Only \" and \\ are escapes; any other backslash stays as written. A text
                    // ending in a single backslash therefore swallows its closing quote and is
                    // reported as not closed.
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\') q = line[i++];
                    b.Append(q);
                }
                if (!closed) return (words, "a text in quotes is not closed");
                // A comment may follow the closing quote directly, but another word needs a space
                // or tab between.
                if (i < line.Length && line[i] is not (' ' or '\t' or '#')) return (words, "a text in quotes runs into the next word");
                words.Add(new(b.ToString(), true));
                continue;
            }
            // A # ends the word even without a space before it, so a#b reads as a.
            var start = i;
            while (i < line.Length && line[i] is not (' ' or '\t' or '"' or '#')) i++;
            if (i < line.Length && line[i] == '"') return (words, "a quote inside a word; put the whole text in quotes");
            words.Add(new(line[start..i], false));
        }
        // Tabs between words are already gone by now, so this refuses a tab only inside quotes.
        // Comments are not checked.
        if (words.Any(w => w.Text.Any(char.IsControl))) return (words, "control characters are not allowed");
        return (words, null);
    }

    /// <summary>
    /// Keeps the message short: a 41-character word shows its first 40 and an ellipsis.
    /// </summary>
    private static string Printable(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
