using Engine.App;

/// <summary>The device buzz of gameplay moments (a brick picked up or laid, a crash), only when the player allows it.</summary>
public static class Vibration
{
    /// <summary>Every buzz is this long.</summary>
    public const int Milliseconds = 100;

    public static void Vibrate()
    {
        if (Prefbs.IsOnVibrate) Application.Vibrate(Milliseconds);
    }
}
