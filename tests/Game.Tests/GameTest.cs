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
    [ModuleInitializer]
    internal static void Prepare() => GameStartup.Prepare();

    /// <summary>A headless host on the game's build list, in <paramref name="scene"/>.</summary>
    public static TestHost Host(string scene, int seed = 1)
    {
        GameStartup.Prepare();
        return new TestHost(Scenes.CreateBuildList(), scene, seed);
    }
}
