using System.Diagnostics;

namespace Bench;

/// <summary>
/// The JIT settings a runner of many short headless races gives the processes it starts. A race
/// is a few seconds of hot loops: compiled in full at once, not after an instrumented tier and a
/// call-counting delay that keeps restarting while the level loads (measured on level "19": a
/// race runs about 1.7 times as fast). The game's own build sets the same (Game.csproj); the
/// bench's processes need them said again, as they run on the bench's runtime settings.
/// </summary>
internal static class RunnerJit
{
    public static void Apply(ProcessStartInfo psi)
    {
        psi.Environment["DOTNET_TieredPGO"] = "0";
        psi.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
    }
}
