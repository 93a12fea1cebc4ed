using BenchmarkDotNet.Jobs;
using Halcyra.Bench;

namespace Halcyra.LOOM.Bench;

internal static class Program
{
    // For example: dotnet run -c Release --project bench/Halcyra.LOOM.Bench -- --filter '*' [--short]
    private static void Main(string[] args) => BenchJobs.Run(typeof(Program).Assembly, args, Job.ShortRun.WithId("ShortRun"));
}
