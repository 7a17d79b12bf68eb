using System.Numerics;
using Engine;

/// <summary>
/// A panel that gives the player the next locked car of the catalogue and shows it on its
/// display spot. Its start step makes the gift, so its object is switched on only once that
/// reward has been earned; with every car owned it switches itself off again.
/// </summary>
public class CarUnblcokPanel : Component
{
    public Transform? platformCar;
    /// <summary>The car it unlocked, or -1.</summary>
    public int selected = -1;

    /// <summary>The unlocked car on the display spot.</summary>
    public GameObject? Shown { get; private set; }

    protected override void Start()
    {
        if (!ControlCar()) GameObject.SetActive(false);
    }

    private bool ControlCar()
    {
        var catalogue = CarComplete.Instance;
        int count = Math.Min(catalogue.carCount, catalogue.carEdits.Count);
        for (int id = 0; id < count; id++)
        {
            var car = catalogue.carEdits[id];
            if (Prefbs.isOpenedCar(id) || car.isOpened) continue;
            if (platformCar is not null && catalogue.GetCar(id) is { } template)
            {
                var shown = Instantiate(template, platformCar);
                shown.Transform.LocalPosition = Vector3.Zero;
                shown.Transform.LocalRotation = Quaternion.Identity;
                GarageScene.ShowOnly(shown);
                Shown = shown;
            }
            selected = id;
            Prefbs.OpenCar(id);
            return true;
        }
        return false;
    }

    public void SelectCar()
    {
        if (selected >= 0) Prefbs.SelectedCar = selected;
    }
}
