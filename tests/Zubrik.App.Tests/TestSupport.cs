/*
 * Gives the App tests a throwaway folder, a valid settings file and ways to run the App. A test
 * makes a TempFolder, may write settings.json into it through TestSettings, and hands its path to
 * the App. ZubrikProcess.Start launches the built program as a child with a controlled
 * environment; Run builds on Start, collects both outputs and enforces a time limit. The folder
 * has to outlive the child that works in it.
 */
using System.Collections;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Zubrik.App.Hosting;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

/// <summary>A folder under the temp folder, deleted with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID gives the folder a name of its own, so tests running side by side do not share
        // files. System.IO.Path is written out because the Path property hides the class name
        // here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zubrik-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as for a file still held open, is swallowed so that a leftover
        // folder does not fail a test that passed; other exceptions reach the caller.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Valid settings with test secrets, to be changed one value at a time.</summary>
public static class TestSettings
{
    public const string Key = "Tk3yTk3yTk3yTk3yTk3yTk3yTk3yTk3y";
    public const string Vector = "00112233445566778899aabbccddeeff";

    /// <summary>
    /// Builds a new tree per call, because JsonObject is mutable and one test's change must not
    /// leak into another.
    /// </summary>
    public static JsonObject Valid() => new()
    {
        ["Servers"] = new JsonObject { ["Content"] = "", ["Account"] = "" },
        ["DataFiles"] = new JsonObject { ["Key"] = Key, ["DefaultVector"] = Vector },
        ["Store"] = new JsonObject { ["PackName"] = "com.zubrik.test", ["PackNameIos"] = "com.zubrik.test.ios", ["AppIdIos"] = "123456789" },
        ["Analytics"] = new JsonObject { ["AndroidKey"] = "0123456789abcdef01234567", ["IosKey"] = "76543210fedcba9876543210", ["Channel"] = "desktop" },
        ["Ads"] = new JsonObject { ["BannerUnit"] = "banner-1" },
        ["App"] = new JsonObject { ["Fps"] = 60 },
    };

    /// <summary>Writes settings.json into <paramref name="folder"/>, with <paramref name="change"/> applied to its root.</summary>
    public static string Write(TempFolder folder, Action<JsonObject>? change = null)
    {
        var root = Valid();
        change?.Invoke(root);
        var file = folder.File("settings.json");
        System.IO.File.WriteAllText(file, root.ToJsonString());
        return file;
    }

    /// <summary>
    /// Follows a colon-separated path from the root and assigns its last part: "App:Fps" steps into
    /// App, then sets Fps.
    /// </summary>
    public static void Set(JsonObject zubrik, string path, JsonNode? value)
    {
        var parts = path.Split(':');
        var node = zubrik;
        foreach (var part in parts[..^1])
        {
            // A missing part, or one that holds a plain value, becomes an empty object, so a test
            // can set a path that Valid lacks.
            if (node[part] is not JsonObject next) node[part] = next = new JsonObject();
            node = next;
        }
        node[parts[^1]] = value;
    }

    public static Hashtable Environment(params string[] pairs)
    {
        var env = new Hashtable();
        foreach (var pair in pairs)
        {
            // Splits at the first equals sign, so "A=b=c" gives A the value "b=c". Without one,
            // IndexOf returns -1 and the slice throws.
            var eq = pair.IndexOf('=');
            env[pair[..eq]] = pair[(eq + 1)..];
        }
        return env;
    }

    /// <summary>An environment for running the App inside the test process, writing to strings.</summary>
    public static AppEnvironment AppEnvironment(string baseDirectory, Hashtable? variables = null) => new()
    {
        Out = new StringWriter(),
        Error = new StringWriter(),
        Variables = variables ?? new Hashtable(),
        BaseDirectory = baseDirectory,
        Platform = DesktopPlatform.Linux,
        HomeFolder = baseDirectory,
        Clock = new SystemClock(),
    };
}

/// <summary>Runs the built zubrik executable (copied beside the tests) as a child process.</summary>
public static class ZubrikProcess
{
    public sealed record Result(int ExitCode, string Out, string Error);

    /// <summary>Runs zubrik to its end; <paramref name="unset"/> names environment variables the child does not inherit.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, IEnumerable<string>? unset = null)
    {
        using var process = Start(args, environment, unset);
        // Both reads start before the wait, since a child that fills an undrained pipe blocks and
        // would run into the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("zubrik did not exit within 60 s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, IEnumerable<string>? unset = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "zubrik.dll");
        Assert.True(File.Exists(dll), $"zubrik.dll not found beside the tests in {AppContext.BaseDirectory}");
        // The dotnet command sets DOTNET_HOST_PATH to itself, so the child runs on the same host
        // as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Variables from the developer's shell must not change a test. ToList copies the names
        // first, as the loop removes entries from the same dictionary.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ZUBRIK", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        // Never the real user's data folder, whatever a test forgets.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "zubrik-tests-xdg");
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        // Runs last, so a name in unset is gone even if it was set above, XDG_DATA_HOME included.
        foreach (var name in unset ?? []) start.Environment.Remove(name);

        return Process.Start(start)!;
    }
}
