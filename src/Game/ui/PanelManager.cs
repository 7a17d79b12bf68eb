using Engine;
using Engine.UI;

/// <summary>
/// The level's panels: which scene objects the level-complete, lost, pause, rate, bridge-completed
/// and double-coin panels are, and the two elements of the freeze. Opening and closing them, with
/// the time scale they hold, comes with the panels' own behaviour; the level scene already sets
/// every reference.
/// </summary>
public class PanelManager : SingletonScript<PanelManager>
{
    public GameObject? levelCompletePanel;
    public GameObject? pauseDialogPanel;
    public GameObject? levelLostPanel;
    public GameObject? RateUsPanel;
    public GameObject? BridgeCompletedPanel;
    public GameObject? Getx2Menu;
    /// <summary>Countdown of a freeze.</summary>
    public Text? freezeText;
    /// <summary>The freeze hint over the player's car.</summary>
    public GameObject? freezeAnim;
}
