using System.Collections;
using Zubrik.Engine;

namespace Zubrik.App.Hosting;

/// <summary>What the App reads from the machine, gathered so tests can give their own.</summary>
public sealed class AppEnvironment
{
    public required TextWriter Out { get; init; }
    public required TextWriter Error { get; init; }
    public required IDictionary Variables { get; init; }

    /// <summary>The executable's folder: settings.json and assets/ are beside it.</summary>
    public required string BaseDirectory { get; init; }
    public required DesktopPlatform Platform { get; init; }
    public required string HomeFolder { get; init; }
    public required IClock Clock { get; init; }

    public string? Variable(string name) => Variables.Contains(name) ? Variables[name] as string : null;

    public static AppEnvironment FromProcess() => new()
    {
        Out = Console.Out,
        Error = Console.Error,
        Variables = Environment.GetEnvironmentVariables(),
        BaseDirectory = AppContext.BaseDirectory,
        Platform = DataFolder.CurrentPlatform,
        HomeFolder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Clock = new SystemClock(),
    };
}
