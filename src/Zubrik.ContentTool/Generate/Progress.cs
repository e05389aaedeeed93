namespace Zubrik.ContentTool.Generate;

/// <summary>A one-line progress display on standard error, redrawn in place when it is a terminal.</summary>
public sealed class Progress
{
    private readonly TextWriter output;
    private readonly bool interactive;
    private string label = "";
    private int total;
    private int lastShown = -1;

    public Progress(TextWriter output, bool interactive)
    {
        this.output = output;
        this.interactive = interactive;
    }

    /// <summary>Progress on the process's standard error.</summary>
    public static Progress ForConsole() => new(Console.Error, !Console.IsErrorRedirected);

    /// <summary>Starts a step of <paramref name="count"/> items.</summary>
    public void Begin(string name, int count)
    {
        label = name;
        total = Math.Max(count, 1);
        lastShown = -1;
        Report(0);
    }

    public void Report(int done)
    {
        var percent = (int)(100L * Math.Clamp(done, 0, total) / total);
        // A redirected error stream gets a line per quarter, not a flood of carriage returns.
        var step = interactive ? 1 : 25;
        if (percent / step == lastShown / step && lastShown >= 0) return;
        lastShown = percent;
        if (interactive) output.Write($"\r{label,-22} {Bar(percent)} {percent,3}% ({done}/{total})");
        else output.Write($"{label}: {percent}%{Environment.NewLine}");
    }

    public void End(string summary)
    {
        if (interactive) output.Write($"\r{label,-22} {Bar(100)} 100% {summary}{new string(' ', 12)}{Environment.NewLine}");
        else output.Write($"{label}: done, {summary}{Environment.NewLine}");
    }

    private static string Bar(int percent)
    {
        var filled = percent * 24 / 100;
        return "[" + new string('#', filled) + new string('.', 24 - filled) + "]";
    }
}
