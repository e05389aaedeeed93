/*
 * Lets the test runner rewrite the click-track fixture under the repository root through
 * ClickTrack.Regenerate, which needs lame installed.
 */
namespace Zubrik.Engine.Raylib.Tests;

public class FixtureGenerator
{
    /// <summary>Rebuilds the committed click-track MP3: ZUBRIK_REGENERATE_FIXTURES=1 dotnet test --filter FixtureGenerator.</summary>
    [SkippableFact]
    public void Regenerate_click_track()
    {
        Skip.If(Environment.GetEnvironmentVariable("ZUBRIK_REGENERATE_FIXTURES") != "1", "rewrites the fixture only with ZUBRIK_REGENERATE_FIXTURES=1");
        var target = Path.Combine(TestEnvironment.RepoRoot, "tests", "Zubrik.Engine.Raylib.Tests", "Fixtures", ClickTrack.Mp3Name);
        ClickTrack.Regenerate(target);
        // A size check only: it catches an empty or cut-off file, not wrong audio.
        Assert.True(new FileInfo(target).Length > 1000);
    }
}
