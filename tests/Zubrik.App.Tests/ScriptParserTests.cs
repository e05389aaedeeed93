/*
 * Checks how ScriptParser.Parse turns script text into a list of steps, or into a problem naming
 * the line it could not read. It works on strings alone, without starting the app. Good lines are
 * compared as whole steps, line number included; bad ones by part of the message, so the wording
 * around it may change. Further tests cover the bot modes and the counting of lines.
 */
using Zubrik.App.Scripting;
using Zubrik.App.Settings;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

public sealed class ScriptParserTests
{
    /// <summary>
    /// Each case is a one-line script, so the expected line number is 1. In a tap, the flag tells
    /// quoted text from a bare name, and the last value is the quoted text after "in". Steps
    /// written without a time take the parser's default. Drop paths are made absolute, so the
    /// expected value for song.mp3 depends on the current directory.
    /// </summary>
    public static TheoryData<string, ScriptStep> Steps => new()
    {
        { "tap GameAgain", new ScriptStep.Tap(1, "GameAgain", false, null) },
        { "tap ProtocolPanel.CloseClick", new ScriptStep.Tap(1, "ProtocolPanel.CloseClick", false, null) },
        { "tap GAMEOVER/closeBtn", new ScriptStep.Tap(1, "GAMEOVER/closeBtn", false, null) },
        { "tap \"Play again\"", new ScriptStep.Tap(1, "Play again", true, null) },
        { "tap BtnPlayClick in \"Chrome Horizon\"", new ScriptStep.Tap(1, "BtnPlayClick", false, "Chrome Horizon") },
        { "  tap   btnAgain   # spaces and a comment", new ScriptStep.Tap(1, "btnAgain", false, null) },
        { "tap \"say \\\"hi\\\" # not a comment\"", new ScriptStep.Tap(1, "say \"hi\" # not a comment", true, null) },
        { "scroll-to \"Paper Lanterns\"", new ScriptStep.ScrollTo(1, "Paper Lanterns") },
        { "back", new ScriptStep.Back(1) },
        { "key ESCAPE", new ScriptStep.KeyPress(1, Key.Escape) },
        { "key d", new ScriptStep.KeyPress(1, Key.D) },
        { "key PageDown", new ScriptStep.KeyPress(1, Key.PageDown) },
        { "key shift+tab", new ScriptStep.KeyPress(1, Key.Tab, Key.Shift) },
        { "drag -120.5", new ScriptStep.Drag(1, -120.5f) },
        { "wait 0.25", new ScriptStep.Wait(1, 0.25) },
        { "until LoginPanel", new ScriptStep.Until(1, "LoginPanel", ScriptParser.UntilSeconds) },
        { "until GAMEOVER 90", new ScriptStep.Until(1, "GAMEOVER", 90) },
        { "tip \"Lack of coins.\"", new ScriptStep.Tip(1, "Lack of coins.", ScriptParser.TipSeconds) },
        { "revive video", new ScriptStep.Revive(1, ReviveChoice.Video) },
        { "drop \"/music/My Song.ogg\"", new ScriptStep.Drop(1, Path.GetFullPath("/music/My Song.ogg")) },
        { "drop song.mp3", new ScriptStep.Drop(1, Path.GetFullPath("song.mp3")) },
        { "quit", new ScriptStep.Quit(1) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_is_read_from_its_line(string line, ScriptStep expected)
    {
        var (steps, problem) = ScriptParser.Parse(line);
        Assert.Null(problem);
        // Relies on steps comparing by value. Single also proves that spaces and a trailing
        // comment do not add a step.
        Assert.Equal(expected, Assert.Single(steps));
    }

    [Fact]
    public void Autoplay_takes_the_bot_modes_of_the_command_line()
    {
        var (steps, problem) = ScriptParser.Parse("autoplay miss-at:5,9");
        Assert.Null(problem);
        var step = Assert.IsType<ScriptStep.Autoplay>(Assert.Single(steps));
        // The hop numbers are kept as written, counted from 1: first miss at hop 5, second at hop
        // 9.
        Assert.Equal(new AutoplayMode(AutoplayKind.MissAt, 5, 9), step.Mode);
    }

    /// <summary>
    /// The waits cover a negative number, one too large for a double (1e400), NaN and one above the
    /// accepted range. Misses must be in rising order, so 9,5 is refused, and the text after "in"
    /// must be quoted. Known steps are also refused when an argument is missing or left over.
    /// </summary>
    [Theory]
    [InlineData("tapp GameAgain", "unknown step 'tapp'")]
    [InlineData("tap", "tap takes a button")]
    [InlineData("tap BtnPlayClick in Chrome", "tap takes a button")]
    [InlineData("tap \"open", "not closed")]
    [InlineData("tap a\"b\"", "a quote inside a word")]
    [InlineData("wait -1", "wait takes a number of seconds")]
    [InlineData("wait 1e400", "wait takes a number of seconds")]
    [InlineData("wait NaN", "wait takes a number of seconds")]
    [InlineData("wait 100000", "wait takes a number of seconds")]
    [InlineData("drag 0", "not 0")]
    [InlineData("key f12", "key takes one of")]
    [InlineData("key shift+", "key takes one of")]
    [InlineData("key ctrl+tab", "key takes one of")]
    [InlineData("until GAME-OVER", "until takes a panel")]
    [InlineData("until GAMEOVER 0", "greater than 0")]
    [InlineData("tip Lack", "tip takes the tip's text in quotes")]
    [InlineData("autoplay miss-at:9,5", "autoplay takes")]
    [InlineData("revive maybe", "revive takes coins, video or decline")]
    [InlineData("back now", "back takes nothing")]
    [InlineData("drop", "drop takes a file name")]
    [InlineData("drop a.ogg b.ogg", "drop takes a file name")]
    [InlineData("\"tap\" x", "starts with its name")]
    public void A_line_that_cannot_be_read_is_named_with_its_number(string bad, string message)
    {
        var (steps, problem) = ScriptParser.Parse($"# a script\n\nwait 1\n{bad}\nquit\n");
        Assert.NotNull(problem);
        Assert.Equal(4, problem.Line);
        Assert.Contains(message, problem.Message);
        Assert.StartsWith("script line 4: ", problem.ToString());
        // Only the wait before the bad line is returned; reading stops there, so the quit after it
        // is not included.
        Assert.Single(steps);
    }

    [Fact]
    public void Line_numbers_count_comments_blank_lines_and_windows_line_ends()
    {
        var (steps, problem) = ScriptParser.Parse("# first\r\n\r\nwait 1\r\n  # indented comment\r\nback\r\n");
        Assert.Null(problem);
        Assert.Equal([3, 5], steps.Select(s => s.Line));
    }
}
