using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Micro benchmarks run through BenchmarkDotNet: `dotnet run -c Release --project bench -- --filter '*Physics*'`.
/// Custom runs that need a window or a whole scene take a first word instead: `frame`, …
/// </summary>
public static class Program
{
    /// <summary>Custom (non-BenchmarkDotNet) runs by name; each returns the process exit code.</summary>
    public static readonly Dictionary<string, Func<string[], int>> Custom = new();

    public static int Main(string[] args)
    {
        CustomRuns.Register();
        if (args.Length > 0 && Custom.TryGetValue(args[0], out var run)) return run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
