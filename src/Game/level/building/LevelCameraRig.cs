using Engine;

/// <summary>How the level camera gets its follow behaviour.</summary>
public static class LevelCameraRig
{
    /// <summary>Puts the follow camera on the level's main camera.</summary>
    public static void Attach(GameObject camera)
    {
        // TODO: add CameraManager here by type once it is part of the game; until then the
        // camera stays at its authored place behind the car's start.
    }
}
