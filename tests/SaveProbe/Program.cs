// Writes or reads the saved progress through the game's own gateway, in a process of its own.
// Usage: SaveProbe write <data folder>   (writes a known set of values and exits without closing)
//        SaveProbe read <data folder>    (prints every saved value as key=value lines)
using Engine;
using Engine.Storage;

if (args.Length != 2 || args[0] is not ("write" or "read"))
{
    Console.Error.WriteLine("usage: SaveProbe write|read <data folder>");
    return 2;
}
Log.ToConsole = false;
Log.Listener = (level, line) => Console.Error.WriteLine($"[{level}] {line}");
Prefs.Open(args[1]);
if (Prefs.Store is not { IsPersistent: true })
    return 3;

if (args[0] == "write")
{
    Prefbs.OpenedGame();
    Prefbs.CoinCount = 1234;
    Prefbs.PlayerName = "Ada Lovelace";
    Prefbs.SelectedCar = 7;
    Prefbs.LastLevel = 12;
    Prefbs.OpenCar(3);
    Prefbs.ShowCar(4);
    Prefbs.IsOnSound = false;
    Prefbs.IsOnVibrate = false;
    Prefbs.IsFreezeTutorial = false;
    Prefbs.isRated = true;
    Prefbs.ColorChoice = 2;
    // No close: the game never flushes, so a run that ends abruptly must lose nothing.
    Environment.Exit(0);
}

Console.WriteLine($"coin={Prefbs.CoinCount}");
Console.WriteLine($"firstOpen={Prefbs.IsFirstOpening}");
Console.WriteLine($"name={Prefbs.PlayerName}");
Console.WriteLine($"yourCar={Prefbs.SelectedCar}");
Console.WriteLine($"level={Prefbs.LastLevel}");
Console.WriteLine($"car3={Prefbs.isOpenedCar(3)}");
Console.WriteLine($"cars4={Prefbs.isShowedCar(4)}");
Console.WriteLine($"sound={Prefbs.IsOnSound}");
Console.WriteLine($"vibrate={Prefbs.IsOnVibrate}");
Console.WriteLine($"freeze={Prefbs.IsFreezeTutorial}");
Console.WriteLine($"rate={Prefbs.isRated}");
Console.WriteLine($"color={Prefbs.ColorChoice}");
Prefs.Close();
return 0;
