using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Data;

public sealed partial class DataManager
{
    /// <summary>
    /// Decrypts a downloaded data file and hands its records to <paramref name="action"/>. Any
    /// failure stops the loop (records already handed over stay delivered), deletes the file so a
    /// fresh copy is fetched, and is logged. Returns true when every record was delivered.
    /// </summary>
    public static bool LoadDecryptDataFromPath(string filePatch, Action<JsonElement> action)
    {
        ArgumentNullException.ThrowIfNull(filePatch);
        string key;
        try
        {
            key = AESUtils.RequireSettingsKey();
        }
        catch (InvalidOperationException e)
        {
            // A missing setting says nothing about the file, so it is kept.
            Log.LogError("Data file {Path} was not read: {Reason}", filePatch, e.Message);
            return false;
        }
        try
        {
            var text = File.ReadAllText(filePatch);
            DataRecords.ForEach(AESUtils.AESDecrypt(text, key), action);
            return true;
        }
        catch (Exception e)
        {
            var deleted = false;
            try
            {
                if (File.Exists(filePatch))
                {
                    File.Delete(filePatch);
                    deleted = true;
                }
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                Log.LogWarning(deleteError, "Could not delete the damaged data file {Path}", filePatch);
            }
            Log.LogWarning("Data file {Path} could not be read ({Reason}){Deleted}", filePatch, e.Message, deleted ? "; deleted" : "");
            return false;
        }
    }

    /// <summary>Decrypts a packaged text resource and hands its records to <paramref name="action"/>; errors go to the caller.</summary>
    public static void LoadResourDataDecrypt(string fileName, Action<JsonElement> action) =>
        DataRecords.ForEach(AESUtils.AESDecrypt(LoadResourceText(fileName), AESUtils.RequireSettingsKey()), action);

    /// <summary>Hands the records of a plain packaged text resource to <paramref name="action"/>; errors go to the caller.</summary>
    public static void LoadResourData(string fileName, Action<JsonElement> action) =>
        DataRecords.ForEach(LoadResourceText(fileName), action);

    /// <summary>The same as <see cref="LoadResourData"/>.</summary>
    public static void LoadConfigData(string fileName, Action<JsonElement> action) => LoadResourData(fileName, action);

    private static string LoadResourceText(string fileName)
    {
        var asset = Resources.Load<TextAsset>(fileName)
            ?? throw new FileNotFoundException($"The packaged resource '{fileName}' does not exist.", fileName);
        return asset.Text;
    }


    private static ILogger Log =>
        EngineHost.Current?.LoggerFactory.CreateLogger("Zubrik.Data.DataManager") ?? NullLogger.Instance;
}
