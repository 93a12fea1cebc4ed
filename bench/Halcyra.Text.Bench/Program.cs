using BenchmarkDotNet.Jobs;
using Halcyra.Bench;

namespace Halcyra.Text.Bench;

/// <summary>Runs the text and interface benchmarks: dotnet run -c Release --project bench/Halcyra.Text.Bench -- --filter '*' [--short].</summary>
public static class Program
{
    public static void Main(string[] args) => BenchJobs.Run(typeof(Program).Assembly, args, Job.Default);
}
