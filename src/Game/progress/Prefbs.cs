using System.Globalization;
using Engine;
using Engine.Storage;

/// <summary>
/// The saved progress: the only code of the game that reads or writes the preference store. Every
/// key and its encoding is fixed here. Writes go straight to the store (each one is committed on
/// its own); nothing is cached, so two readers never disagree.
/// </summary>
public class Prefbs : Component
{
    /// <summary>The balance of a player who has not started a level yet.</summary>
    public static readonly int OpeningCoinValue = 250;

    private const string CoinKey = "coin";
    private const string FirstOpenKey = "firstOpen";
    private const string NameKey = "name";
    private const string SelectedCarKey = "yourCar";
    private const string LevelKey = "level";
    private const string OpenedCarKey = "car";
    private const string ShowedCarKey = "cars";
    private const string SoundKey = "sound";
    private const string VibrateKey = "vibrate";
    private const string FreezeKey = "freeze";
    private const string RateKey = "rate";
    private const string ColorKey = "color";

    private const string DefaultPlayerName = "NEW PLAYER";

    /// <summary>
    /// Coin balance. Until the first level start it reads as <see cref="OpeningCoinValue"/> whatever
    /// is stored, so a new player sees the opening coins before they are ever written.
    /// </summary>
    public static int CoinCount
    {
        get => IsFirstOpening ? OpeningCoinValue : Prefs.GetInt(CoinKey);
        set => Prefs.SetInt(CoinKey, value);
    }

    /// <summary>Same as writing <see cref="CoinCount"/>.</summary>
    public static void SetCoinCount(int value) => Prefs.SetInt(CoinKey, value);

    /// <summary>True until the first level start (<see cref="OpenedGame"/>).</summary>
    public static bool IsFirstOpening => Prefs.GetInt(FirstOpenKey) == 0;

    /// <summary>Called at the start of every level: the first one turns the opening coins into a stored balance.</summary>
    public static void OpenedGame()
    {
        if (!IsFirstOpening) return;
        Prefs.SetInt(CoinKey, CoinCount);
        Prefs.SetInt(FirstOpenKey, 1);
    }

    /// <summary>The player's display name; never empty.</summary>
    public static string PlayerName
    {
        get
        {
            string name = Prefs.GetString(NameKey);
            return name.Length == 0 ? DefaultPlayerName : name;
        }
        set => Prefs.SetString(NameKey, value ?? "");
    }

    /// <summary>Catalogue id of the selected car.</summary>
    public static int SelectedCar
    {
        get => Prefs.GetInt(SelectedCarKey);
        set => Prefs.SetInt(SelectedCarKey, value);
    }

    /// <summary>Index of the level to play next (levels completed so far).</summary>
    public static int LastLevel
    {
        get => Prefs.GetInt(LevelKey);
        set => Prefs.SetInt(LevelKey, value);
    }

    /// <summary>Bought or won. Cars owned from the start are owned without a key and read false here.</summary>
    public static bool isOpenedCar(int id) => Prefs.GetInt(CarKey(OpenedCarKey, id)) == 1;

    public static void OpenCar(int id) => Prefs.SetInt(CarKey(OpenedCarKey, id), 1);

    /// <summary>Offered once as a level reward.</summary>
    public static bool isShowedCar(int id) => Prefs.GetInt(CarKey(ShowedCarKey, id)) == 1;

    public static void ShowCar(int id) => Prefs.SetInt(CarKey(ShowedCarKey, id), 1);

    // The three settings below are stored inverted, so an absent key means "on" (or "still due").

    public static bool IsOnSound
    {
        get => Prefs.GetInt(SoundKey) == 0;
        set => Prefs.SetInt(SoundKey, value ? 0 : 1);
    }

    public static bool IsOnVibrate
    {
        get => Prefs.GetInt(VibrateKey) == 0;
        set => Prefs.SetInt(VibrateKey, value ? 0 : 1);
    }

    /// <summary>The freeze hint is still due.</summary>
    public static bool IsFreezeTutorial
    {
        get => Prefs.GetInt(FreezeKey) == 0;
        set => Prefs.SetInt(FreezeKey, value ? 0 : 1);
    }

    /// <summary>The player went to the store-rating page.</summary>
    public static bool isRated
    {
        get => Prefs.GetInt(RateKey) != 0;
        set => Prefs.SetInt(RateKey, value ? 1 : 0);
    }

    /// <summary>Paint colour chosen in the garage (a <see cref="GameColors"/> value 0..3).</summary>
    public static int ColorChoice
    {
        get => Prefs.GetInt(ColorKey);
        set => Prefs.SetInt(ColorKey, value);
    }

    /// <summary>Deletes every saved value (bound to a control; nothing in code calls it).</summary>
    public void ResetSaves() => Prefs.DeleteAll();

    private static string CarKey(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
}
