using Zubrik.Fuzz;

namespace Zubrik.Game.Tests.Fuzz;

/// <summary>
/// A short fuzz of every reader of untrusted files on each test run (the long run is tests/Zubrik.Fuzz): only the
/// expected refusal types come out, and no input runs past its time-out.
/// </summary>
public class ShortFuzzTests
{
    private const int Inputs = 4000;

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static TheoryData<string> Targets => new(FuzzTargets.All(RepoRoot).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_reader_refuses_mangled_input_only_with_its_own_refusal_and_never_hangs(string name)
    {
        var target = FuzzTargets.All(RepoRoot).Single(t => t.Name == name);
        var result = FuzzRunner.Run(target, Inputs, threads: 2, perInput: TimeSpan.FromSeconds(20));
        Assert.Null(result.Fault);
        Assert.Equal(Inputs, result.Executions);
    }
}
