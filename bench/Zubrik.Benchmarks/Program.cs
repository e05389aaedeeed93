using BenchmarkDotNet.Running;

namespace Zubrik.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --window-ui   (under xvfb-run -a)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --window-scene [ROUNDS] [THEME]   (under xvfb-run -a)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --download [MB] [ROUNDS]   (needs curl)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --account-load [SECONDS] [CONNECTIONS] [SOAK_MINUTES]   (ZUBRIK_BENCH_POSTGRES adds PostgreSQL)
    // dotnet run -c Release --project bench/Zubrik.Benchmarks -- --save-load [CONNECTIONS] [SECONDS]
    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], System.Globalization.CultureInfo.InvariantCulture) : fallback;

    public static void Main(string[] args)
    {
        if (args is ["--window-ui", ..]) WindowUiBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
        else if (args is ["--window-scene", ..])
            SceneLayerBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2);
        else if (args is ["--download", ..])
            DownloadBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
        else if (args is ["--account-load", ..])
            AccountLoad.Run(Arg(args, 1, 10), Arg(args, 2, 64), Arg(args, 3, 0));
        else if (args is ["--save-load", ..])
            SaveLoadBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 64, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
