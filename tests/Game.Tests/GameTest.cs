using System.Runtime.CompilerServices;
using Engine.App;

namespace Game.Tests;

/// <summary>
/// Game tests run the game as it starts: its identity, font, clips, textures and icons are handed
/// to the engine before the first test (as the runner does), so a test that builds its own host
/// still meets the game's content.
/// </summary>
internal static class GameTest
{
    // A test assembly has no start-up of its own; this runs before any test does.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Prepare()
    {
        GameStartup.Prepare();
        // Layers belong to a runtime's physics world, so every host gets the game's own.
        TestHost.Configure += host => GameLayers.Apply(host.Runtime.Physics);
        // Levels pause behind the no-connection panel when the machine has no network; tests
        // that are not about that must not depend on the machine they run on.
        TestHost.Configure += _ => Application.ReachabilityProbe = Online;
        // Every host is a fresh run, as a new process is: what an earlier run left in the
        // game's statics (the rating count, the catalogue's gift flags) must not steer this one,
        // or a test passes or fails by the tests that happened to run before it.
        TestHost.Configure += _ => Ui.MenuFixture.ResetStatics();
    }

    internal static NetworkReachability Online() => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>A headless host on the game's build list, in <paramref name="scene"/>.</summary>
    public static TestHost Host(string scene, int seed = 1)
    {
        GameStartup.Prepare();
        return new TestHost(Scenes.CreateBuildList(), scene, seed);
    }

    /// <summary>A headless host on the game's build list whose saves live in <paramref name="dataDir"/>, which outlives it (a later run opens the same saves).</summary>
    public static TestHost HostIn(string scene, string dataDir, int seed = 1)
    {
        GameStartup.Prepare();
        return new TestHost(Scenes.CreateBuildList(), scene, seed, dataDir);
    }
}
