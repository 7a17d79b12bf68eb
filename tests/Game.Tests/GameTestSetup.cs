using System.Runtime.CompilerServices;
using Engine.App;

namespace Game.Tests;

/// <summary>What the game's start-up does before any scene, done once for the test process and for every test host.</summary>
internal static class GameTestSetup
{
    // A test assembly has no start-up of its own; this runs before any test does.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        GameIdentity.Apply();
        TestHost.Configure += host => GameLayers.Apply(host.Runtime.Physics);
    }
}
