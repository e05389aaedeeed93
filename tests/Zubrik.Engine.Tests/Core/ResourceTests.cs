/*
 * Checks how text assets are loaded from a folder and how node templates are registered and
 * instantiated. The static Resources calls work on the current host, so each test makes a host
 * first, and the loading tests point it at a temporary folder.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty folder of its
    /// own, which Dispose removes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zubrik-assets-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Text_resources_load_by_path_without_extension_and_are_cached()
    {
        Directory.CreateDirectory(Path.Combine(root, "GameData"));
        // The leading character is a byte order mark, which must not show up in the loaded text.
        // The file has an extension, but the path given to Load leaves it out.
        File.WriteAllText(Path.Combine(root, "GameData", "task.json"), "\uFEFF[1,2]");
        using var host = new EngineHost(new EngineHostOptions { AssetsFolder = root });

        var asset = Resources.Load<TextAsset>("GameData/task");

        Assert.Equal("[1,2]", asset!.Text);
        Assert.Same(asset, Resources.Load<TextAsset>("GameData/task"));
    }

    [Theory]
    [InlineData("GameData/missing")]
    [InlineData("../outside")]
    [InlineData("")]
    public void Missing_or_escaping_paths_give_null(string path)
    {
        // This file really exists beside the assets folder, so "../outside" has a target. The null
        // must come from refusing to leave the folder and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.json"), "x");
        using var host = new EngineHost(new EngineHostOptions { AssetsFolder = root });
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void Templates_are_registered_in_code_and_instantiated_fresh_each_time()
    {
        using var host = new EngineHost();
        // The factory runs for each Instantiate and gets the parent to attach to, hence two
        // separate panels under the canvas. An unregistered name gives null.
        host.Resources.RegisterTemplate("UIPanel/TipPanel", parent =>
        {
            var n = new Node("TipPanel", parent);
            new Node("Text", n).AddComponent<Label>();
            return n;
        });
        var canvas = new Node("Canvas");

        var a = Resources.Instantiate("UIPanel/TipPanel", canvas);
        var b = Resources.Instantiate("UIPanel/TipPanel", canvas);

        Assert.NotSame(a, b);
        Assert.Equal(2, canvas.ChildCount);
        Assert.NotNull(a!.Find("Text")!.GetComponent<Label>());
        Assert.Null(Resources.Instantiate("UIPanel/Missing"));
    }
}
