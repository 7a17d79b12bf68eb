/*
 * Fills Program.Custom, which maps a command word to the bench method that takes the arguments and
 * returns an exit code; entries are set by key, so registering again replaces them instead of
 * failing.
 */
namespace Bench;

/// <summary>The custom runs known to <see cref="Program"/>; add a line per run.</summary>
internal static partial class CustomRuns
{
    public static void Register()
    {
        Program.Custom["frame"] = FrameBench.Run;
        Program.Custom["render"] = RenderBench.Run;
        Program.Custom["physics"] = PhysicsBenchmarks.Run;
        Program.Custom["startup"] = StartupBench.Run;
        Program.Custom["bare-window"] = StartupBench.BareWindow;
        Program.Custom["smooth"] = SmoothBench.Run;
        Program.Custom["race"] = RaceBench.Run;
        Program.Custom["race-one"] = RaceBench.RunOne;
        Program.Custom["balance"] = BalanceBench.Run;
    }
}
