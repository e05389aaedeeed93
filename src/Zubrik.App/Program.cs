/*
 * Passes the command line and process environment to AppHost.Run, returning its result as the exit
 * code.
 */
using Zubrik.App.Hosting;

namespace Zubrik.App;

public static class Program
{
    public static int Main(string[] args) => AppHost.Run(args, AppEnvironment.FromProcess());
}
