using Engine;
using Engine.App;

/// <summary>The rate button: opens the game's store page and stops the rating prompt for good.</summary>
public class Rate : Component
{
    /// <summary>Authored but unused: the link is built from the application's own identifier.</summary>
    public string package_name = "";

    public void Rate_App()
    {
        Application.OpenURL("market://details?id=" + Application.Identifier);
        // Set even when nothing could open the link, so the prompt is not offered again.
        Prefbs.isRated = true;
    }
}
