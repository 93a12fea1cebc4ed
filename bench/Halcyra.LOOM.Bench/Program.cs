using BenchmarkDotNet.Running;

namespace Halcyra.LOOM.Bench;

internal static class Program
{
    // For example: dotnet run -c Release --project bench/Halcyra.LOOM.Bench -- --filter '*' --job short
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
