/*
 * Starts the content tool and hands the command line to the right command, returning its exit
 * code. Run looks first in the table of production commands, which take their raw arguments, and
 * otherwise parses the line for the codec, level and song commands. Those write to the writers
 * Main opens and report failure by throwing ToolException.
 */
using System.Text;
using Zubrik.ContentTool.Commands;

namespace Zubrik.ContentTool;

public static class Program
{
    /// <summary>
    /// Names match by exact case and are looked up before CommandLine.Parse, so an entry here wins
    /// over a command of the same name below.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> ProductionCommands = new(StringComparer.Ordinal)
    {
        ["generate"] = Generate.GenerateCommand.Run,
        ["synth"] = Synth.SynthCommand.Run,
        ["tables"] = Publish.SongTablesCommand.Run,
        ["publish"] = Publish.PublishCommand.Run,
        ["validate"] = Publish.ValidateCommand.Run,
        ["analyze"] = Analyze.AnalyzeCommand.Run,
        ["chart"] = Analyze.ChartCommand.Run,
        ["check"] = Check.CheckCommand.Run,
    };

    public static int Main(string[] args)
    {
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false));
        using var stderr = new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true };
        return Run(args, stdout, stderr);
    }

    /// <summary>Runs one command; what it prints goes to <paramref name="stdout"/> only once it has fully succeeded.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Content production commands parse their own options.
        if (args.Length > 0 && ProductionCommands.TryGetValue(args[0], out var production))
        {
            // These commands get no writer from here, so buffered text is pushed out ahead of
            // theirs.
            stdout.Flush();
            return production(args[1..]);
        }
        try
        {
            var line = CommandLine.Parse(args);
            // Help that was asked for goes to stdout with Ok; a missing command prints the same
            // text to stderr with the Usage code.
            if (line.Command is null or "help" or "--help" or "-h")
            {
                (line.Command is null ? stderr : stdout).Write(CommandLine.Usage);
                return line.Command is null ? ExitCodes.Usage : ExitCodes.Ok;
            }
            return line.Command switch
            {
                "decrypt" => CodecCommands.Decrypt(line, stdout),
                "encrypt" => CodecCommands.Encrypt(line, stdout),
                "level" => LevelCommand.Run(line, stdout),
                "songs" => SongsCommand.Run(line, stdout),
                _ => throw new ToolException(ExitCodes.Usage, $"unknown command '{line.Command}'\n\n{CommandLine.Usage}"),
            };
        }
        catch (ToolException e)
        {
            // Other exception types are not caught here and reach the caller after the flush.
            stderr.WriteLine("zubrik-content: " + e.Message);
            return e.ExitCode;
        }
        finally
        {
            stdout.Flush();
        }
    }
}
