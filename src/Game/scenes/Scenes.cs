/*
 * Maps scene names to the methods that build them. The methods are passed as delegates and not
 * called here, so making the list builds no scene.
 */
using Engine;

/// <summary>The build's scene list: the level scenes "0".."N-1", then the menus. Unlisted scenes are reachable by name only.</summary>
public static class Scenes
{
    public static BuildList CreateBuildList()
    {
        var build = new BuildList();
        // Comes first so the level scenes hold the front of the list; a menu added before this
        // call would shift their positions.
        LevelScenes.AddTo(build);
        build.Add("MainMenu", MenuScenes.BuildMainMenu);
        build.Add("Garage", MenuScenes.BuildGarage);
        build.Add("Levels", MenuScenes.BuildLevels);
        build.AddUnlisted("Showcase", ShowcaseScene.Build);
        build.AddUnlisted("Proving", ProvingScene.Build);
        build.AddUnlisted("CarLineup", CarLineupScene.Build);
        // This and FreezeLook run the same component and differ only in its freeze flag.
        build.AddUnlisted("PowersLook", PowersLookScene.BuildPowers);
        build.AddUnlisted("FreezeLook", PowersLookScene.BuildFreeze);
        build.AddUnlisted("FinishLook", FinishLookScene.BuildOrdinary);
        build.AddUnlisted("GiftLook", FinishLookScene.BuildGift);
        build.AddUnlisted("RunUpLook", FinishLookScene.BuildRunUp);
        build.AddUnlisted("FlightLook", FinishLookScene.BuildFlight);
        build.AddUnlisted("LandingLook", FinishLookScene.BuildLanding);
        build.AddUnlisted("PayoutLook", FinishLookScene.BuildPayout);
        return build;
    }
}
