using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The back key of a scene. With only an escape action every press runs it; with a return
/// action too, presses alternate: escape (open), return (close), escape…
/// </summary>
public class Escape : Component
{
    public bool isactive;
    public UiEvent escapeAction { get; } = new();
    /// <summary>Null: every press runs <see cref="escapeAction"/>.</summary>
    public UiEvent? returnAction;

    protected override void Update()
    {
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
