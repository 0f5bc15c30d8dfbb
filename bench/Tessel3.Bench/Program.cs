/*
 * Sends a leading --deals to AutoplayDeals, whose exit code it returns, and other arguments to
 * BenchmarkDotNet, returning 0.
 */
using BenchmarkDotNet.Running;

namespace Tessel3.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--deals") return AutoplayDeals.Run(args, Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
