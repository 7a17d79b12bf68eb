/// <summary>The showcase's UI: text, an image, a button, an input field, a world-space label and the joystick.</summary>
public static partial class ShowcaseScene
{
    /// <summary>Adds the UI to the showcase; called at the end of <see cref="Build"/>.</summary>
    private static void BuildUi()
    {
    }
}
