/*
 * Runs the server load when the first argument is --server-load, otherwise passes all arguments to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using VoxelVolley.Bench.Server;

namespace VoxelVolley.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.FirstOrDefault() == "--server-load") return ServerLoad.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
