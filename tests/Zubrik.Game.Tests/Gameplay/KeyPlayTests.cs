using Xunit.Abstractions;

namespace Zubrik.Gameplay.Tests;

/// <summary>
/// Whole runs of the packaged songs by a player with only the keys, who reacts 150–250 ms after
/// each tile becomes the next one and taps once per lane: lane steps must let such a player aim.
/// A speed that sweeps the ball across the lanes (the four lanes in 0.3 s) left them near half cools.
/// </summary>
public class KeyPlayTests(ITestOutputHelper output)
{
    private const double MostPerfect = 0.8;

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 60)]
    [InlineData(3, 144)]
    public void A_reacting_key_player_finishes_the_first_song_with_most_landings_perfect(int seed, int fps)
    {
        var result = KeyPlayRun.Play(PackagedSongs.FirstNormal(), seed, fps);
        output.WriteLine(result.ToString());
        Assert.True(result.Finished, result.ToString());
        Assert.True(result.PerfectShare >= MostPerfect, result.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_reacting_key_player_also_finishes_a_busier_song_with_its_two_lane_changes(int seed)
    {
        var result = KeyPlayRun.Play("Say Were Sorry", seed);
        output.WriteLine(result.ToString());
        Assert.True(result.Finished, result.ToString());
        Assert.True(result.PerfectShare >= MostPerfect, result.ToString());
    }
}
