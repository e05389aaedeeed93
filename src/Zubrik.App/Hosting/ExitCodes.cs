namespace Zubrik.App.Hosting;

/// <summary>The process exit codes of zubrik.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something failed while running, or the data folder cannot be used.</summary>
    public const int Failure = 1;

    /// <summary>A bad command line or an invalid setting.</summary>
    public const int BadInput = 2;

    /// <summary>A mode was asked for that this build cannot do yet.</summary>
    public const int NotAvailable = 3;

    /// <summary>A step of a --script failed (its line is named on standard error).</summary>
    public const int ScriptFailed = 3;
}
