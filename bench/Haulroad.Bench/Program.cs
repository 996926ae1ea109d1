using BenchmarkDotNet.Running;

namespace Haulroad.Bench;

/// <summary>
/// Runs the benchmarks of this assembly; pick with the usual switches, e.g.
/// <c>dotnet run -c Release --project bench/Haulroad.Bench -- --filter '*Frame*' --job short</c>.
/// <c>-- alloc [LEVEL...]</c> runs the steady-state allocation check of every level instead.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
            return AllocationCheck.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
