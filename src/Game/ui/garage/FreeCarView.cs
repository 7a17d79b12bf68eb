using Engine;
using Engine.UI;

/// <summary>
/// Shows what the unlock panel gave: while it is up the row makes way for the won car on its
/// display spot, with the new-car sound and confetti; closing it brings the row back with the
/// buttons brought up to date.
/// </summary>
public class FreeCarView : Component
{
    public GarageScene? garage;
    public Text? carName;
    public GameObject? spot;
    public GameObject? freeCarButton;

    protected override void Start()
    {
        var panel = GetComponent<CarUnblcokPanel>();
        if (panel is null || panel.selected < 0 || !GameObject.ActiveSelf) return;
        if (carName is not null) carName.Value = CarComplete.Instance.GetCarEdits(panel.selected)?.carName ?? "";
        garage?.carPlatform?.SetActive(false);
        if (garage is not null)
        {
            garage.Enabled = false;
            garage.confetti?.Play();
        }
        MainMenuMusics.Instance?.PlayNewCarEffect();
    }

    /// <summary>Both buttons of the panel end here.</summary>
    public void Done()
    {
        if (GetComponent<CarUnblcokPanel>()?.Shown is { } shown) Destroy(shown);
        freeCarButton?.SetActive(false);
        garage?.carPlatform?.SetActive(true);
        if (garage is not null)
        {
            garage.Enabled = true;
            garage.Refresh();
        }
        GetComponent<Close>()?.Closed();
    }
}
