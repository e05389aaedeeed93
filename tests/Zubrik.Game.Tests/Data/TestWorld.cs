using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Tests;

/// <summary>
/// One engine host over a temporary assets folder and data folder, with the test codec settings
/// installed and a manual clock. Dispose it at the end of the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    // The test vector holds bytes that are not UTF-8, so every test goes through the re-encoding.
    public const string Key = "Zk7Qm2Vx9Lp4Rt6Yw8Nb3Hc5Jd1Fg0Sa";
    public const string VectorHex = "9f3c5a7e1b2d4f6081a3c5e7092b4d6f";

    private readonly string root;

    public TestWorld(DateTime? now = null, Microsoft.Extensions.Logging.ILoggerFactory? logger = null)
    {
        root = Path.Combine(Path.GetTempPath(), "zubrik-tests-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(root, "assets");
        DataFolder = Path.Combine(root, "data");
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 14, 12, 0, 0));
        Preferences = new MemoryPreferenceStore();
        Host = new TestHostBuilder().Assets(Assets).DataFolder(DataFolder).Clock(Clock).Preferences(Preferences).Logger(logger).Build();
        Configure();
    }

    public EngineHost Host { get; }
    public ManualClock Clock { get; }
    public MemoryPreferenceStore Preferences { get; }
    public string Assets { get; }
    public string DataFolder { get; }

    /// <summary>Installs the test key and vector on the current host, or for this thread when it runs none.</summary>
    public static void Configure() => GameConfig.Configure(new GameSettings
    {
        DataFiles = new DataFileSettings { Key = Key, DefaultVector = VectorHex },
    });

    /// <summary>Encrypts with the test key and the vector the test settings derive, whatever is configured where it runs.</summary>
    public static string Encrypt(string plain) =>
        AESUtils.AESEncrypt(plain, Key, System.Text.Encoding.UTF8.GetString(AESUtils.ParseVectorSetting(VectorHex)));

    /// <summary>Writes a packaged resource (path with extension, relative to assets/).</summary>
    public string WriteAsset(string relativePath, string text) => Write(Assets, relativePath, text);

    /// <summary>Writes a file in the data folder (path relative to it).</summary>
    public string WriteData(string relativePath, string text) => Write(DataFolder, relativePath, text);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private static string Write(string folder, string relativePath, string text)
    {
        var path = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
