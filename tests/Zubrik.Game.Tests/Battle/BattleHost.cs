/*
 * Builds a throwaway game for battle tests out of two temporary folders, one for assets and one
 * for saved data. The constructor writes the asset files first, then builds the host, applies the
 * configuration, runs the caller's `before` hook and steps one frame, so the battle is ready when
 * it returns. `Manager` reads the static instance, so tests reach it through a live host.
 * Disposing shuts the host down and removes both folders.
 */
using Zubrik.Core;
using Zubrik.Game.Tests.Core;
using Zubrik.Testing;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Battle;

/// <summary>
/// A headless host for the battle: a small country table with two packaged flags, a short name list,
/// and server settings chosen per test (no IP services by default, so nothing is detected).
/// </summary>
internal sealed class BattleHost : IDisposable
{
    /// <summary>
    /// Ids come as numbers and as a string because the parser takes both; FR has a row here but no
    /// flag file.
    /// </summary>
    public const string Table = """[{"code": "US", "id": 1}, {"code": "GB", "id": "2"}, {"code": "FR", "id": 3}]""";
    public static readonly string[] Names = ["ChillMoose72", "nightknight", "OwenB30"];

    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-battle-").FullName;
    public string Data { get; } = Directory.CreateTempSubdirectory("zubrik-battle-data-").FullName;

    public BattleHost(ServerSettings? servers = null, string? table = Table, Action<EngineHost>? before = null)
    {
        Directory.CreateDirectory(Path.Combine(assets, "GameData"));
        Directory.CreateDirectory(Path.Combine(assets, "Country"));
        if (table is not null) File.WriteAllText(Path.Combine(assets, "GameData", "CountryCode.json"), table);
        File.WriteAllLines(Path.Combine(assets, "GameData", "11000_general_names.txt"), Names);
        foreach (var id in new[] { 1, 2 })
            File.Copy(Path.Combine(RepoAssets, "Country", $"country_flag{id}.png"), Path.Combine(assets, "Country", $"country_flag{id}.png"));
        Host = new TestHostBuilder().Assets(assets).DataFolder(Data).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        var settings = new GameSettings();
        settings.Servers = servers ?? new ServerSettings { DetectCountry = "false" };
        GameConfig.Configure(Host, settings);
        // Runs after configuration but before the first frame, so stored preferences such as a
        // country code are in place when start-up reads them.
        before?.Invoke(Host);
        Host.Step();
    }

    public CapturedLog Log { get; } = new();
    public EngineHost Host { get; }

    public BattleManager Manager => BattleManager.Instance;

    public static string RepoAssets
    {
        get
        {
            // Climbs from the test binaries' folder to the one holding Zubrik.slnx; past the drive
            // root `dir` becomes null and the getter throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Zubrik.slnx not found"), "assets");
        }
    }

    public void Dispose()
    {
        // The host goes first, since it works in the folders deleted next; an IOException leaves a
        // folder behind rather than failing the test.
        Host.Dispose();
        foreach (var dir in new[] { assets, Data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
