using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Halcyra.Text.Bench;

/// <summary>Runs the text and interface benchmarks: dotnet run -c Release --project bench/Halcyra.Text.Bench -- --filter '*'.</summary>
public static class Program
{
    // In process: the generated runner project could not see the engine through our non-transitive references.
    public static void Main(string[] args)
        => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly)
            .Run(args, DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)));
}
