using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Halcyra.Bench;

/// <summary>Runs a benchmark assembly with its usual job, or with the quick one when <c>--short</c> is given.</summary>
internal static class BenchJobs
{
    // In process: the generated runner project could not see the engine through the repository's
    // non-transitive project references.
    public static Job Quick { get; } = new Job("Short")
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(3)
        .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(100));

    public static void Run(System.Reflection.Assembly assembly, string[] args, Job usual)
    {
        var quick = BenchArgs.TakeShort(ref args);
        if (quick) args = BenchArgs.WithFilter(args);
        var job = quick ? Quick : usual.WithToolchain(InProcessEmitToolchain.Instance);
        BenchmarkSwitcher.FromAssembly(assembly).Run(args, DefaultConfig.Instance.AddJob(job));
    }
}
