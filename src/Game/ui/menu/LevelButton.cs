using Engine;
using Engine.UI;

/// <summary>
/// One button of the level list, its object named with the level index ("0", "1", …): levels
/// past the saved last level show the lock and ignore presses.
/// </summary>
public class LevelButton : Component
{
    public GameObject? lockObject;
    public Text? text;

    protected override void Start()
    {
        if (!ApplicationEvents.TryParseLevel(GameObject.Name, out int k)) return;
        if (k > Prefbs.LastLevel)
        {
            lockObject?.SetActive(true);
            if (GetComponent<Button>() is { } button) button.Interactable = false;
        }
        if (text is not null) text.Value = ApplicationEvents.Decimal(k + 1);
    }
}
