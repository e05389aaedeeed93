namespace Zubrik.Engine.Raylib.Tests;

public class FixtureGenerator
{
    /// <summary>Rebuilds the committed click-track MP3: ZUBRIK_REGENERATE_FIXTURES=1 dotnet test --filter FixtureGenerator.</summary>
    [Fact]
    public void Regenerate_click_track()
    {
        if (Environment.GetEnvironmentVariable("ZUBRIK_REGENERATE_FIXTURES") != "1") return;
        var target = Path.Combine(TestEnvironment.RepoRoot, "tests", "Zubrik.Engine.Raylib.Tests", "Fixtures", ClickTrack.Mp3Name);
        ClickTrack.Regenerate(target);
        Assert.True(new FileInfo(target).Length > 1000);
    }
}
