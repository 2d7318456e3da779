using BenchmarkDotNet.Running;

namespace Showroom.Bench;

/// <summary>Entry point of the benchmark program: runs the benchmarks chosen on the command line (all facilities).</summary>
public static class BenchMain
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
