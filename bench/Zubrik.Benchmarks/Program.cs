using BenchmarkDotNet.Running;

namespace Zubrik.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --window-ui   (under xvfb-run -a)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --window-scene [ROUNDS] [THEME]   (under xvfb-run -a)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --download [MB] [ROUNDS]   (needs curl)
    public static void Main(string[] args)
    {
        if (args is ["--window-ui", ..]) WindowUiBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
        else if (args is ["--window-scene", ..])
            SceneLayerBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2);
        else if (args is ["--download", ..])
            DownloadBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
