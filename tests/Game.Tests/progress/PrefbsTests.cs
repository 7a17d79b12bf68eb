/*
 * Pins down how Prefbs maps its properties to keys in the Prefs store. Each test opens a host on
 * an empty store, writes through Prefbs and checks the raw key with Prefs, then reads back through
 * the property, so both the stored form and the returned value are fixed. Changing a key name or
 * an encoding would make existing saves unreadable, and these tests fail when that happens. The
 * coin balance also depends on the firstOpen key, which OpenedGame sets.
 */
using Engine;
using Engine.Storage;

namespace Game.Tests.progress;

/// <summary>Every key of the saved progress, on a fresh store per test (each host opens an empty save folder).</summary>
public class PrefbsTests
{
    [Fact]
    public void A_fresh_store_reads_the_defaults_of_every_key()
    {
        using var host = TestScenes.Empty();

        Assert.Equal(250, Prefbs.OpeningCoinValue);
        Assert.Equal(250, Prefbs.CoinCount);
        Assert.True(Prefbs.IsFirstOpening);
        Assert.Equal("NEW PLAYER", Prefbs.PlayerName);
        Assert.Equal(0, Prefbs.SelectedCar);
        Assert.Equal(0, Prefbs.LastLevel);
        Assert.False(Prefbs.isOpenedCar(0));
        Assert.False(Prefbs.isShowedCar(0));
        Assert.True(Prefbs.IsOnSound);
        Assert.True(Prefbs.IsOnVibrate);
        Assert.True(Prefbs.IsFreezeTutorial);
        Assert.False(Prefbs.isRated);
        Assert.Equal(0, Prefbs.ColorChoice);
        // Reading writes nothing: the opening coins are shown, not stored.
        Assert.False(Prefs.HasKey("coin"));
        Assert.False(Prefs.HasKey("firstOpen"));
    }

    [Fact]
    public void The_opening_coins_show_before_the_first_level_and_become_the_stored_balance_at_it()
    {
        using var host = TestScenes.Empty();

        // Before the first level the setter still writes the key, but the getter ignores it and
        // returns the opening coins.
        Prefbs.CoinCount = 999;
        Assert.Equal(999, Prefs.GetInt("coin"));
        Assert.Equal(250, Prefbs.CoinCount);

        // The first call replaces the stored 999 with 250 and sets firstOpen to 1; from then on
        // the getter reads the stored balance.
        Prefbs.OpenedGame();
        Assert.Equal(250, Prefs.GetInt("coin"));
        Assert.Equal(1, Prefs.GetInt("firstOpen"));
        Assert.False(Prefbs.IsFirstOpening);
        Assert.Equal(250, Prefbs.CoinCount);

        Prefbs.CoinCount = 400;
        Assert.Equal(400, Prefbs.CoinCount);
        Prefbs.SetCoinCount(410);
        Assert.Equal(410, Prefbs.CoinCount);
        // Later level starts leave the balance alone.
        Prefbs.OpenedGame();
        Assert.Equal(410, Prefbs.CoinCount);
        Assert.Equal(410, Prefs.GetInt("coin"));
    }

    [Fact]
    public void A_stored_balance_of_zero_after_the_first_level_reads_zero_not_the_opening_coins()
    {
        using var host = TestScenes.Empty();
        // This call must come first: while firstOpen is unset, the balance would read 250 whatever
        // is stored.
        Prefbs.OpenedGame();
        Prefbs.SetCoinCount(0);
        Assert.Equal(0, Prefbs.CoinCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry this enum and the test turns it
    /// into the matching getter and setter.
    /// </summary>
    public enum Setting { Sound, Vibrate, Freeze }

    /// <summary>The three settings are stored inverted: 0 or absent is on.</summary>
    [Theory]
    [InlineData(Setting.Sound, "sound")]
    [InlineData(Setting.Vibrate, "vibrate")]
    [InlineData(Setting.Freeze, "freeze")]
    public void Settings_are_stored_inverted(Setting setting, string key)
    {
        using var host = TestScenes.Empty();
        Func<bool> read = setting switch
        {
            Setting.Sound => () => Prefbs.IsOnSound,
            Setting.Vibrate => () => Prefbs.IsOnVibrate,
            _ => () => Prefbs.IsFreezeTutorial,
        };
        Action<bool> write = setting switch
        {
            Setting.Sound => v => Prefbs.IsOnSound = v,
            Setting.Vibrate => v => Prefbs.IsOnVibrate = v,
            _ => v => Prefbs.IsFreezeTutorial = v,
        };

        // The key is absent at this point, so this covers the default as well as the inversion.
        Assert.True(read());
        write(false);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.False(read());
        write(true);
        Assert.Equal(0, Prefs.GetInt(key));
        // Switching a setting back on stores 0 and keeps the key; it does not delete it.
        Assert.True(Prefs.HasKey(key));
        Assert.True(read());
    }

    [Theory]
    [InlineData("yourCar", 7)]
    [InlineData("level", 12)]
    [InlineData("color", 3)]
    public void Whole_number_keys_are_stored_as_they_are(string key, int value)
    {
        using var host = TestScenes.Empty();
        (Action<int> write, Func<int> read) = key switch
        {
            "yourCar" => ((Action<int>)(v => Prefbs.SelectedCar = v), (Func<int>)(() => Prefbs.SelectedCar)),
            "level" => (v => Prefbs.LastLevel = v, () => Prefbs.LastLevel),
            _ => (v => Prefbs.ColorChoice = v, () => Prefbs.ColorChoice),
        };
        write(value);
        Assert.Equal(value, Prefs.GetInt(key));
        Assert.Equal(value, read());
        // Writing past the property shows that the getter reads the store again and does not
        // return a remembered value.
        Prefs.SetInt(key, value + 1);
        Assert.Equal(value + 1, read());
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("", "NEW PLAYER")]
    [InlineData(" ", " ")]
    public void The_player_name_is_stored_under_name_and_an_empty_one_reads_as_NEW_PLAYER(string written, string read)
    {
        using var host = TestScenes.Empty();
        Prefbs.PlayerName = written;
        // The empty name is stored as given; the replacement happens only on reading, and a single
        // space does not count as empty.
        Assert.Equal(written, Prefs.GetString("name"));
        Assert.Equal(read, Prefbs.PlayerName);
    }

    [Fact]
    public void Rated_reads_true_for_any_stored_value_but_zero()
    {
        using var host = TestScenes.Empty();
        Prefbs.isRated = true;
        Assert.Equal(1, Prefs.GetInt("rate"));
        Assert.True(Prefbs.isRated);
        // A value the setter was not seen to write, put in directly to show that the getter tests
        // for non-zero and not for 1.
        Prefs.SetInt("rate", 5);
        Assert.True(Prefbs.isRated);
        Prefbs.isRated = false;
        Assert.Equal(0, Prefs.GetInt("rate"));
        Assert.False(Prefbs.isRated);
    }

    [Theory]
    [InlineData(3, "car3", "cars3")]
    [InlineData(13, "car13", "cars13")]
    [InlineData(0, "car0", "cars0")]
    public void Unlocked_and_offered_cars_have_a_key_each_with_the_id_in_decimal(int id, string openKey, string showKey)
    {
        using var host = TestScenes.Empty();

        Prefbs.OpenCar(id);
        Assert.Equal(1, Prefs.GetInt(openKey));
        Assert.True(Prefbs.isOpenedCar(id));
        // Unlocking a car must not mark it as offered, since the two states are kept under
        // separate prefixes.
        Assert.False(Prefbs.isShowedCar(id));

        Prefbs.ShowCar(id);
        Assert.Equal(1, Prefs.GetInt(showKey));
        Assert.True(Prefbs.isShowedCar(id));

        // Neighbouring ids and the other list are untouched ("car1" + "3" is not "car13").
        Assert.False(Prefbs.isOpenedCar(id + 1));
        // Picks an id whose digits overlap: 3 checks 13, 13 checks 1, and 0 checks 10.
        Assert.False(Prefbs.isOpenedCar(id / 10 == 0 ? id + 10 : id / 10));
        Assert.Equal(2, CountKeys(openKey, showKey));
    }

    [Fact]
    public void ResetSaves_deletes_every_key()
    {
        // ResetSaves is an instance method of a component, so this test needs a scene with an
        // object carrying Prefbs; the static members do without one.
        using var host = TestScenes.Host(("Settings", () => new GameObject("Saves").AddComponent<Prefbs>()));
        // These calls put all six keys checked below into the store, so their absence afterwards
        // is due to the reset.
        Prefbs.OpenedGame();
        Prefbs.CoinCount = 900;
        Prefbs.PlayerName = "Ada";
        Prefbs.OpenCar(4);
        Prefbs.IsOnSound = false;
        Prefbs.LastLevel = 6;

        host.Get("Saves").GetComponent<Prefbs>()!.ResetSaves();

        foreach (string key in new[] { "coin", "firstOpen", "name", "car4", "sound", "level" })
            Assert.False(Prefs.HasKey(key), key);
        // With the keys gone the getters fall back to the defaults of a fresh store, including the
        // opening coins.
        Assert.True(Prefbs.IsFirstOpening);
        Assert.Equal(250, Prefbs.CoinCount);
        Assert.Equal("NEW PLAYER", Prefbs.PlayerName);
    }

    private static int CountKeys(params string[] keys) => keys.Count(Prefs.HasKey);
}
