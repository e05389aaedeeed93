namespace Zubrik.ContentTool.Commands;

/// <summary>The tool's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>A file could not be read, decoded or written.</summary>
    public const int DataError = 1;
    /// <summary>The command line or the settings are wrong.</summary>
    public const int Usage = 2;
}

/// <summary>A failure reported on standard error with its exit code.</summary>
public sealed class ToolException(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
