using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace MahjongTamberlo.Game.Bench;

internal static class Program
{
    // e.g. "--filter *LadderSave*"; with no arguments it asks which benchmarks to run.
    private static int Main(string[] args)
    {
        // The assembly is named unlike its project file, which the out-of-process build cannot follow, so every
        // job runs in this process.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsMutator());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }
}
