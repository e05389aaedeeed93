using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;

namespace Zubrik.App.Hosting;

/// <summary>
/// <c>zubrik --profile</c>: prints the stored profile as JSON and leaves the data folder exactly as
/// it was. The store is read from a copy, so neither a damaged file's repair, a day's task reset
/// nor a lock taken by a running game can touch the player's file.
/// </summary>
internal static class ProfileCommand
{
    public static int Run(LoadedSettings settings, string dataFolder, AppEnvironment env)
    {
        var copy = Path.Combine(Path.GetTempPath(), "zubrik-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            var source = Path.Combine(dataFolder, AppHost.PreferencesFileName);
            // The write-ahead log holds the latest writes until a checkpoint, so it is copied with the file.
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(source + suffix)) File.Copy(source + suffix, Path.Combine(copy, AppHost.PreferencesFileName + suffix));
            env.Out.WriteLine(Read(settings, Path.Combine(copy, AppHost.PreferencesFileName), env).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"zubrik: --profile: the profile in {dataFolder} cannot be read: {e.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); }
            catch (IOException) { }
        }
    }

    private static System.Text.Json.Nodes.JsonObject Read(LoadedSettings settings, string preferences, AppEnvironment env)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(),
            AssetsFolder = AppHost.FindAssets(env.BaseDirectory),
            Preferences = SqlitePreferenceStore.Open(preferences, NullLogger.Instance, env.Clock),
            Clock = env.Clock,
        });
        // The catalogue is encrypted with the data-file key of these settings.
        GameConfig.Configure(host, settings.Game);
        return ProfileSnapshot.Take(host.Preferences, DataManager.Instance.SongDataList, TaskManager.Instance);
    }
}
