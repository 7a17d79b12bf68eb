using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The back key of a scene. With only an escape action every press runs it; with a return action
/// too, presses alternate: escape (open), return (close), escape… A scene that must not run on
/// while the player is away also gives a focus action: it runs when the window loses the focus
/// it had (a window that never had the focus, as on a virtual display, never loses it).
/// </summary>
public class Escape : Component
{
    public bool isactive;
    public UiEvent escapeAction { get; } = new();
    /// <summary>Null: every press runs <see cref="escapeAction"/>.</summary>
    public UiEvent? returnAction;
    /// <summary>Null: losing the focus does nothing.</summary>
    public UiEvent? focusLostAction;

    protected override void Update()
    {
        if (focusLostAction is not null && GameInput.FocusLost) focusLostAction.Invoke();
        if (!GameInput.BackPressed) return;
        if (returnAction is null)
        {
            escapeAction.Invoke();
            return;
        }
        if (isactive) returnAction.Invoke();
        else escapeAction.Invoke();
        isactive = !isactive;
    }

    public void ExitTheGame() => Application.Quit();
}
