using BenchmarkDotNet.Running;

namespace Zubrik.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --window-ui   (under xvfb-run -a)
    public static void Main(string[] args)
    {
        if (args is ["--window-ui", ..]) WindowUiBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
