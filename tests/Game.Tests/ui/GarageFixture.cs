namespace Game.Tests.Ui;

/// <summary>
/// A small catalogue for the garage, so each car is the case a test needs:
/// 0 Alpha owned from the start (speed 500, the fastest acceleration, the lightest load),
/// 1 Beta for 300 coins (the slowest figures), 2 Gamma for 100 in green only (speed 800),
/// 3 Delta for a rewarded advert, 4 Echo for 200.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public const int Alpha = 0, Beta = 1, Gamma = 2, Delta = 3, Echo = 4;

    private readonly TempResources _resources = new();

    public MenuFixture Menu { get; }

    public GarageFixture(bool openedGame = true)
    {
        _resources.Write("CarComplete.json", """
            {
              "carCount": 5,
              "carEdits": [
                {"carName": "Alpha", "carObject": "Car00", "carId": 0, "price": 0, "isOpened": true, "speed": 500, "accelarationTime": 0.3, "load": 0.3},
                {"carName": "Beta", "carObject": "Car01", "carId": 1, "price": 300, "speed": 300, "accelarationTime": 1.7, "load": 4.5},
                {"carName": "Gamma", "carObject": "Car02", "carId": 2, "price": 100, "speed": 800, "accelarationTime": 1.0, "load": 2.4, "onlyOneColor": true, "gameColor": "Green"},
                {"carName": "Delta", "carObject": "Car03", "carId": 3, "price": 5000, "isRewarded": true, "speed": 600, "accelarationTime": 0.8, "load": 1.2},
                {"carName": "Echo", "carObject": "Car04", "carId": 4, "price": 200, "speed": 450, "accelarationTime": 1.2, "load": 3.0}
              ]
            }
            """);
        // The game's own ad settings: the garage's rewards come through its adverts.
        _resources.Write("MoAdsSetting.json", File.ReadAllText(Path.Combine(global::Engine.Storage.Resources.DefaultRoot, "MoAdsSetting.json")));
        Menu = new MenuFixture(openedGame: openedGame);
    }

    public GarageScene Garage => Menu.Host.FindComponent<GarageScene>()!;

    /// <summary>Opens the garage and waits out the row's first move.</summary>
    public GarageScene Open()
    {
        Menu.Open("Garage");
        Menu.Host.StepSeconds(0.2f);
        return Garage;
    }

    /// <summary>Long enough for a slide of the row to end.</summary>
    public void Settle() => Menu.Host.StepSeconds(0.7f);

    public void Dispose()
    {
        Menu.Dispose();
        _resources.Dispose();
    }
}
