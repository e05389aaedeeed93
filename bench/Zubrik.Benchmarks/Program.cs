using BenchmarkDotNet.Running;

namespace Zubrik.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
