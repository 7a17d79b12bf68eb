using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>What the game's start-up does before any scene, done once for the test process.</summary>
internal static class GameTestSetup
{
    [ModuleInitializer]
    internal static void Init() => GameIdentity.Apply();
}
