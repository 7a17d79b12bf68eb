using Engine;
using Engine.UI;

/// <summary>A close button's target: switches its own object off (fading out when it is a panel).</summary>
public class Close : Component
{
    public void Closed()
    {
        if (GetComponent<Panel>() is { } panel) panel.Hide();
        else GameObject.SetActive(false);
    }
}
