/*
 * Drives the menu scenes headless and checks what the player sees, which scene opens and which
 * analytics events are sent. Most tests follow one path: put saved progress or static flags in
 * place, open a scene through MenuFixture, tap objects by name, then read the scene, texts and
 * events. Level choice, play text and garage offer live in statics that outlast a scene load, so
 * when a test sets them matters. The back key's alternation and the game's own build list are
 * tested on hosts of their own, without a MenuFixture instance.
 */
using Engine;
using Engine.App;
using Engine.Input;
using Engine.Storage;
using Engine.UI;

namespace Game.Tests.Ui;

/// <summary>The main menu: what play says and which level it opens, the name, the ways out.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Each row: level scenes in the build, saved last level, the level the level result left
    /// (-1: none); the label, the scene play opens and the event it sends.
    /// </summary>
    [Theory]
    [InlineData(20, 25, -1, "LEVEL 6", "5", "Level6Start")]    // after the last level the game goes round: 25 mod 20
    [InlineData(20, 3, 1, "LEVEL 2", "1", "Level2Start")]      // the level result's choice
    [InlineData(20, 3, -1, "LEVEL 4", "3", "Level4Start")]     // the saved level
    [InlineData(20, 0, -1, "LEVEL 1", "0", "Level1Start")]     // a new player
    [InlineData(5, 5, -1, "LEVEL 1", "0", "Level1Start")]      // exactly N comes back to the first level
    [InlineData(5, 9, 1, "LEVEL 5", "4", "Level5Start")]       // the wrap overrides the level result
    [InlineData(5, 4, 2, "LEVEL 3", "2", "Level3Start")]       // below N the level result holds
    public void PlayOpensTheLevelTheLabelShowsWrappingAfterTheLastLevel(int levels, int saved, int valueLevel, string label, string scene, string evt)
    {
        using var menu = new MenuFixture(levels);
        Prefbs.LastLevel = saved;
        // Scene names and valueLevel count from 0, labels and events from 1. With 5 levels, saved
        // 4 and valueLevel 2, the saved level is below the count, so the choice holds: scene "2",
        // "LEVEL 3", "Level3Start". With saved 9, 9 mod 5 = 4 wins over valueLevel 1: scene "4",
        // "LEVEL 5".
        ApplicationEvents.valueLevel = valueLevel;
        menu.Open("MainMenu");
        Assert.Equal(label, menu.Get<Text>("Level Number").Value);

        menu.Tap("Play Button");
        Assert.Equal(scene, menu.Scene);
        Assert.Equal([evt], MenuFixture.Events());
        // Play uses the result's choice up: back at -1, it cannot decide a later press too.
        Assert.Equal(-1, ApplicationEvents.valueLevel);
    }

    [Theory]
    [InlineData("PLAY")]
    [InlineData("NEXT")]
    [InlineData("RETRY")]
    public void ThePlayButtonShowsTheTextTheLastSceneLeft(string text)
    {
        using var menu = new MenuFixture();
        // The text is static, so a value set before the menu loads stands for what the previous
        // scene left.
        PlayButton.text = text;
        menu.Open("MainMenu");
        Assert.Equal(text, menu.Get("Play Button").GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void WithoutLevelScenesPlayStaysOnTheMenuQuietly()
    {
        // Zero levels is the edge of the wrap: an integer remainder by a zero count would throw,
        // yet the label must still read "LEVEL 1".
        using var menu = new MenuFixture(levels: 0);
        menu.Open("MainMenu");
        Assert.Equal("LEVEL 1", menu.Get<Text>("Level Number").Value);
        menu.Tap("Play Button");
        // Extra frames give a wrongly requested load time to happen, so the scene check below
        // cannot pass merely by being early.
        menu.Host.Step(2);
        Assert.Equal("MainMenu", menu.Scene);
        Assert.Empty(MenuFixture.Events());
    }

    [Fact]
    public void TheRewardedPlayLeavesTheIceFlagUpInTheLevelAndTheNextLoadClearsIt()
    {
        using var menu = new MenuFixture();
        menu.Open("MainMenu");
        // Raised after the menu has opened and before the tap, so this press asks for the advert
        // instead of opening the level at once.
        PlayButton.rewardedActive = true;
        menu.Tap("Play Button");
        Assert.Equal("MainMenu", menu.Scene); // the advert comes first
        menu.WatchAdvert();
        Assert.Equal("0", menu.Scene);
        Assert.True(ApplicationEvents.iceActive);
        // Restart loads the same level again, which is enough to drop the flag: the ice lasts for
        // one load only.
        menu.Tap(MenuFixture.RestartButton);
        Assert.False(ApplicationEvents.iceActive);
    }

    /// <summary>Each row: the stored name, what is typed over it (after clearing it), the name shown and saved afterwards.</summary>
    [Theory]
    [InlineData("", null, "NEW PLAYER", "")]
    [InlineData("Ada", "   ", "Ada", "Ada")]                       // blank: the shown name comes back, nothing saved
    [InlineData("Ada", " Bo ", " Bo ", " Bo ")]                     // saved as typed, blanks kept
    [InlineData("Ada", "ABCDEFGHIJKLMNOPQRS", "ABCDEFGHIJKLMNOP", "ABCDEFGHIJKLMNOP")] // at most 16 characters
    [InlineData("Ada", "Z\tq", "Zq", "Zq")]                         // no control characters
    public void TheNameFieldShowsTheSavedNameAndSavesOnlyARealOne(string stored, string? typed, string shown, string saved)
    {
        using var menu = new MenuFixture();
        Prefs.SetString("name", stored);
        menu.Open("MainMenu");
        var field = menu.Get<InputField>("Name Field");
        // The placeholder is only shown, not stored: the row with an empty name still expects ""
        // in the preferences at the end.
        Assert.Equal(stored.Length == 0 ? "NEW PLAYER" : stored, field.Text);
        if (typed is not null)
        {
            menu.Tap("Name Field");
            Assert.True(field.IsFocused);
            // Twenty presses exceed the 16 characters a name may have, so the stored name is gone
            // before typing starts.
            for (int i = 0; i < 20; i++) menu.Input.KeyTap(Key.Backspace);
            menu.Host.Step(2);
            menu.Input.Type(typed);
            // One frame per typed character and two to spare: the 19 letters of the longest row
            // get 21 frames, and the first 16 are kept.
            menu.Host.Step(typed.Length + 2);
            // Enter ends the edit; the checks below need the field out of focus, with its text
            // already accepted or put back.
            menu.Input.KeyTap(Key.Enter);
            menu.Host.Step(2);
        }
        Assert.False(field.IsFocused);
        Assert.Equal(shown, field.Text);
        Assert.Equal(saved, Prefs.GetString("name"));
    }

    [Fact]
    public void TheBackKeyQuitsTheMainMenuButFirstEndsANameEdit()
    {
        using var menu = new MenuFixture();
        menu.Open("MainMenu");
        menu.Tap("Name Field");
        // The same key has two meanings, decided by focus: this press is spent on the edit, and
        // only the next one reaches the menu.
        menu.PressBack();
        Assert.False(menu.Get<InputField>("Name Field").IsFocused);
        Assert.False(Application.QuitRequested);
        menu.PressBack();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>Each row: a main menu button and the scene it opens.</summary>
    [Theory]
    [InlineData("Garage Button", "Garage")]
    [InlineData("Levels Button", "Levels")]
    public void TheMenuButtonsOpenTheirScenesAndClearTheGaragesOffer(string button, string scene)
    {
        using var menu = new MenuFixture();
        menu.Open("MainMenu");
        // Both flags are raised after the menu has opened, so its own start cannot be what clears
        // them; that has to happen from the tap onwards.
        GarageScene.buycar = true;
        PlayButton.buyUi = true;
        menu.Tap(button);
        Assert.Equal(scene, menu.Scene);
        Assert.False(GarageScene.buycar);
        Assert.False(PlayButton.buyUi);
    }

    [Fact]
    public void TheCoinCounterSettingsAndQuitWork()
    {
        using var menu = new MenuFixture();
        Prefbs.CoinCount = 1234;
        menu.Open("MainMenu");
        Assert.Equal("1234", menu.Get<Text>("Coins").Value);
        menu.Tap("Settings Button");
        // The panel opens with a short pop, so its state and its close button are used only after
        // that has run.
        menu.Host.StepSeconds(0.3f);
        Assert.True(menu.Get<Panel>("PanelSettings").IsShown);
        menu.Tap("Close");
        menu.Host.StepSeconds(0.3f);
        Assert.False(menu.Active("PanelSettings"));
        menu.Tap("Quit Button");
        Assert.True(Application.QuitRequested);
    }
}

/// <summary>The level list and the in-level restart.</summary>
public class LevelListTests
{
    [Fact]
    public void LevelsUpToTheSavedOneAreOpenAndTheRestShowTheLockAndIgnorePresses()
    {
        using var menu = new MenuFixture(levels: 6);
        Prefbs.LastLevel = 2;
        menu.Open("Levels");
        // With 2 saved, buttons 0 to 2 are open and 3 to 5 locked. The object name is k, the text
        // k + 1.
        for (int k = 0; k < 6; k++)
        {
            var b = menu.Get(k.ToString());
            Assert.Equal((k + 1).ToString(), b.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(k > 2, b.Transform.Find("Lock")!.GameObject.ActiveSelf);
            Assert.Equal(k <= 2, b.GetComponent<Button>()!.Interactable);
        }

        // Both sides of the limit are pressed: "3" is the first locked level, "2" the last open
        // one. The single event at the end also shows that the locked press sent nothing.
        menu.Tap("3");
        menu.Host.Step(2);
        Assert.Equal("Levels", menu.Scene);
        Assert.Empty(MenuFixture.Events());

        menu.Tap("2");
        Assert.Equal("2", menu.Scene);
        Assert.Equal(["Level3Start"], MenuFixture.Events());
    }

    [Fact]
    public void AfterTheLastLevelEveryLevelIsOpen()
    {
        using var menu = new MenuFixture(levels: 4);
        // The list compares with the saved number unwrapped: 9 mod 4 = 1 would leave levels 2 and
        // 3 locked.
        Prefbs.LastLevel = 9;
        menu.Open("Levels");
        for (int k = 0; k < 4; k++) Assert.True(menu.Get(k.ToString()).GetComponent<Button>()!.Interactable);
        menu.Tap("3");
        Assert.Equal("3", menu.Scene);
    }

    [Theory]
    [InlineData("4", "Level5Restart")]
    [InlineData("0", "Level1Restart")]
    public void RestartReloadsTheRunningLevelAndSaysSo(string level, string evt)
    {
        using var menu = new MenuFixture(levels: 5);
        menu.Open(level);
        // A restart ends in a scene of the same name, so the name proves nothing. The old marker
        // destroyed and a different one in its place show that the level was really reloaded.
        var marker = menu.Get("Level Marker");
        menu.Tap(MenuFixture.RestartButton);
        Assert.Equal(level, menu.Scene);
        Assert.True(marker.IsDestroyed);
        Assert.NotSame(marker, menu.Get("Level Marker"));
        Assert.Equal([evt], MenuFixture.Events());
    }

    /// <summary>Each row: the scene, and where its back key leads ("" : it quits).</summary>
    [Theory]
    [InlineData("Levels", "MainMenu")]
    [InlineData("Garage", "MainMenu")]
    [InlineData("MainMenu", "")]
    public void TheBackKeyOfEachMenu(string scene, string next)
    {
        using var menu = new MenuFixture();
        menu.Open(scene);
        menu.PressBack();
        menu.Host.Step();
        if (next.Length == 0)
        {
            Assert.True(Application.QuitRequested);
            Assert.Equal(scene, menu.Scene);
        }
        else
        {
            Assert.False(Application.QuitRequested);
            Assert.Equal(next, menu.Scene);
        }
    }
}

/// <summary>The back key's two actions alternate, starting with the escape action; alone, the escape action runs every time.</summary>
public class EscapeTests
{
    [Theory]
    [InlineData(true, "ERER")]
    [InlineData(false, "EEEE")]
    public void PressesRunTheActionsInTurn(bool withReturn, string expected)
    {
        using var host = TestScenes.Empty();
        var input = ScriptedInput.Install(host.Runtime);
        var escape = new GameObject("Back").AddComponent<Escape>();
        var log = new System.Text.StringBuilder();
        escape.escapeAction.AddListener(() => log.Append('E'));
        if (withReturn)
        {
            // Only this row assigns a return action; the other leaves it unset, which is the case
            // where the escape action must repeat.
            escape.returnAction = new UiEvent();
            escape.returnAction.AddListener(() => log.Append('R'));
        }
        // Frames without a key press come first, to show that neither action runs by itself.
        host.Step(3);
        Assert.Equal("", log.ToString());
        for (int i = 0; i < expected.Length; i++)
        {
            input.KeyTap(Key.Escape);
            host.Step(2);
            // Comparing the prefix after each press, such as "ERE" after the third, catches a
            // press that runs both actions or none, which a check at the end could miss.
            Assert.Equal(expected[..(i + 1)], log.ToString());
        }
    }
}

/// <summary>The menus on the game's own build list, with its level scenes.</summary>
public class GameBuildMenuTests
{
    [Fact]
    public void TheGamesMenusListEveryLevelAndPlayOpensTheFirstLevelWithoutErrors()
    {
        // This test builds its host directly, so it clears the shared statics itself, here and
        // again at the end, where play has changed them.
        MenuFixture.ResetStatics();
        using var host = GameTest.Host("Levels");
        var input = ScriptedInput.Install(host.Runtime);
        host.Step(2);
        // Three scenes in the build are not levels; adding another menu scene means changing this
        // number. The list must have a button for each index below the count and none at the count
        // itself.
        int levels = SceneManager.SceneCount - 3;
        Assert.True(levels > 0);
        for (int k = 0; k < levels; k++) Assert.NotNull(host.Find(k.ToString()));
        Assert.Null(host.Find(levels.ToString()));

        SceneManager.LoadScene("MainMenu");
        host.Step(2);
        var play = host.Get("Play Button").GetComponent<RectTransform>()!;
        // A further frame runs before the button's rectangle is read for the tap.
        host.Step();
        input.Tap(play.ScreenRect.Center);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == "0", 30));
        // The level keeps running for thirty frames, so its first updates are exercised as well as
        // its loading.
        host.Step(30);
        MenuFixture.ResetStatics();
    }
}
