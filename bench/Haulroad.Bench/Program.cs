using BenchmarkDotNet.Running;

namespace Haulroad.Bench;

/// <summary>
/// Runs the benchmarks of this assembly; pick with the usual switches, e.g.
/// <c>dotnet run -c Release --project bench/Haulroad.Bench -- --filter '*Frame*' --job short</c>.
/// </summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
