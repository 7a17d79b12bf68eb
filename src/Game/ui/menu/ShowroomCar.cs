using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The main menu's display: the selected car on its turntable, in the paint the player chose
/// (a one-colour car in its own colour).
/// </summary>
public class ShowroomCar : Component
{
    public float scale = 1f;
    public GameObject? Shown { get; private set; }

    protected override void Start()
    {
        var catalogue = CarComplete.Instance;
        int selected = Prefbs.SelectedCar;
        if (catalogue.GetCar(selected) is not { } template) return;
        Shown = Instantiate(template, Transform);
        Shown.Transform.LocalPosition = Vector3.Zero;
        Shown.Transform.LocalRotation = Quaternion.Identity;
        Shown.Transform.LocalScale = new Vector3(scale);
        GarageScene.ShowOnly(Shown);
        var car = catalogue.GetCarEdits(selected);
        int colour = car is { onlyOneColor: true } ? (int)car.gameColor : Prefbs.ColorChoice;
        CarTemplates.SharedPaint.SetTexture(Material.BaseMapProperty, CarPaints.Get(colour));
    }
}
