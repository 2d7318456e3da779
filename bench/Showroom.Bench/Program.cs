using BenchmarkDotNet.Running;

namespace Showroom.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Showroom.Bench -- --filter '*'</c>; with
/// <c>-- app [options]</c> it measures the whole program instead (frame rates, start, scene switches; see
/// <see cref="App.AppRuns"/>); with <c>-- allocations [options]</c> it finds where a steady frame allocates
/// (see <see cref="Allocations.AllocationTrace"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "app") return App.AppRuns.Run(args[1..]);
        if (args.Length > 0 && args[0] == "allocations") return Allocations.AllocationTrace.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
