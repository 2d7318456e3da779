using BenchmarkDotNet.Running;

namespace Showroom.Bench;

/// <summary>
/// Runs the benchmarks: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*'. With
/// "allocations" first, it finds where a steady frame allocates instead (see <see cref="Allocations.AllocationTrace"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "allocations") return Allocations.AllocationTrace.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
