using BenchmarkDotNet.Running;

namespace GameEngine.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // The project file is named differently from the assembly, which the out-of-process toolchain cannot
        // locate, so benchmarks run in process unless a runtime/toolchain is asked for explicitly.
        bool toolchainGiven = args.Any(a => a is "--inProcess" or "-i" or "--runtimes" or "-r" or "--cli");
        if (!toolchainGiven) args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
