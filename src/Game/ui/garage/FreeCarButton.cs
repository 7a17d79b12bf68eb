using Engine;

/// <summary>The garage's free-car button: up on a plain visit while the catalogue still holds a locked car, once per visit.</summary>
public class FreeCarButton : Component
{
    public GarageScene? garage;

    protected override void Start() => Refresh();

    public void Refresh() => GameObject.SetActive(!GarageScene.buycar && AnyLocked());

    /// <summary>A car the unlock panel would give.</summary>
    public static bool AnyLocked()
    {
        var catalogue = CarComplete.Instance;
        int count = Math.Min(catalogue.carCount, catalogue.carEdits.Count);
        for (int id = 0; id < count; id++)
            if (!catalogue.carEdits[id].isOpened && !Prefbs.isOpenedCar(id)) return true;
        return false;
    }
}
