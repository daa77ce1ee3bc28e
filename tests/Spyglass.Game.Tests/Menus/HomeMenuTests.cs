/*
 * Drives the home menu's tab bar, its back key and the switches of the settings screen and pause
 * panel as a player would, by taps, keys and pointer moves. Small helpers boot the game to a known
 * screen and wait out its animations, so each test starts from a window at rest. Results are read
 * from preferences, sprites, loaded scenes, audio volumes and the haptics double. The managers are
 * reached through static instances, so a game must be disposed before the next one boots.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.Tests.Ads;
using Spyglass.Game.Tests.Audio;
using Spyglass.Game.Tests.Round;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Menus;

/// <summary>The home menu's tab bar and back key, and the settings and pause switches.</summary>
[Collection(GameStaticsCollection.Name)]
public class HomeMenuTests
{
    private const string Settings = "SettingsCanvas/Window/";

    private static GameHarness Home()
    {
        var g = HouseAdsTests.AtHomeMenu();
        g.Host.Advance(0.3f); // the tab bar has started
        return g;
    }

    /// <summary>
    /// Opens settings through the scene controller and not through its tab, so the tab bar's
    /// selection plays no part in the switch tests. The wait outlasts the pop-in by 0.05 seconds,
    /// as a tap needs the window at its final place.
    /// </summary>
    private static GameHarness SettingsOpen()
    {
        var g = Home();
        SceneController.Instance!.LoadExtraScene(SceneIndexes.SETTINGS);
        g.Host.Step(2);
        g.Host.Advance(AnimationUI.PopTime + 0.05f);
        return g;
    }

    private static TabGroup Bar(GameHarness g) => g.Game.FindObjectOfType<TabGroup>()!;

    private static TabButton Tab(GameHarness g, string name) => g.Host.Find("TabBarCanvas/TabBar/Row/" + name).GetComponent<TabButton>()!;

    /// <summary>
    /// The 0.4 seconds let the raise and lower animations end, so positions and scales can be
    /// compared right after a click.
    /// </summary>
    private static void Click(GameHarness g, string name)
    {
        g.Host.TapObject("TabBarCanvas/TabBar/Row/" + name);
        g.Host.Advance(0.4f);
    }

    /// <summary>
    /// The last two columns are the analytics texts for off and on, compared letter by letter, so
    /// their uneven capitals matter. Null in the pause rows means that no event may be sent.
    /// </summary>
    public static TheoryData<SwitchScreen, string, string, string?, string?> Switches => new()
    {
        { SwitchScreen.Settings, "SwitchMusic", PrefKeys.MusicVolume, "Music off", "Music On" },
        { SwitchScreen.Settings, "SwitchSFX", PrefKeys.SFXVolume, "SFX Off", "SFX on" },
        { SwitchScreen.Settings, "SwitchVibration", PrefKeys.Vibration, "Vibration off", "Vibration on" },
        { SwitchScreen.Pause, "SwitchMusic", PrefKeys.MusicVolume, null, null },
        { SwitchScreen.Pause, "SwitchSFX", PrefKeys.SFXVolume, null, null },
        { SwitchScreen.Pause, "SwitchVibration", PrefKeys.Vibration, null, null },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitch_StoresItsPreference_DrivesAudioOrHaptics_AndReportsOnlyFromSettings(
        SwitchScreen screen, string button, string key, string? offEvent, string? onEvent)
    {
        RoundGame? round = null;
        GameHarness g;
        string path;
        if (screen == SwitchScreen.Settings)
        {
            g = SettingsOpen();
            path = Settings + button;
        }
        else
        {
            // The pause panel exists only inside a round, so this branch plays level 1 and opens
            // the panel with Escape.
            round = new RoundGame().Play(1);
            g = round.Harness;
            g.Host.PressKey(Key.Escape);
            g.Host.Advance(0.6f);
            path = "LevelCanvas/PausePanel/Card/" + button;
        }
        // One owner is disposed, whichever branch ran: the round if there is one, otherwise the
        // bare harness.
        using var _ = (IDisposable?)round ?? g;
        var image = g.Host.Find(path).GetComponent<Image>()!;
        // Taken while the switch is still on, so it serves as the reference for both presses.
        var onSprite = image.Sprite;
        var state = GameManager.Instance!.gameState;
        // Remembers how many events came before the taps, so that booting and opening screens
        // cannot affect the comparison at the end.
        var events = g.Analytics.Events.Count;

        g.Host.TapObject(path);
        // The fallback is the opposite of the expected value, here 1 and below 0, so a key that
        // was never written fails the check.
        Assert.Equal(0, g.Game.Prefs.GetInt(key, 1));
        Assert.NotEqual(onSprite, image.Sprite);
        AssertDevice(g, key, state, on: false, vibrations: 0);
        g.Host.Advance(0.3f);

        g.Host.TapObject(path);
        Assert.Equal(1, g.Game.Prefs.GetInt(key, 0));
        Assert.Equal(onSprite, image.Sprite);
        // Only the settings screen vibrates once as a sample of what was switched on.
        AssertDevice(g, key, state, on: true, vibrations: key == PrefKeys.Vibration && screen == SwitchScreen.Settings ? 1 : 0);

        // The off event must come first and the on event second, with no others about these
        // switches. For the pause panel the list must be empty.
        var expected = offEvent is null ? Array.Empty<string>() : ["design:" + offEvent, "design:" + onEvent];
        Assert.Equal(expected, g.Analytics.Events.Skip(events).Where(e => e.Contains("Music") || e.Contains("SFX") || e.Contains("Vibration")));
    }

    /// <summary>
    /// Checks only the device that belongs to the key: a volume of exactly 0 or 1 for the two audio
    /// keys, and for vibration the game state, the haptics switch and the number of vibrations so
    /// far.
    /// </summary>
    private static void AssertDevice(GameHarness g, string key, GameState state, bool on, int vibrations)
    {
        var audio = AudioManager.Instance!;
        if (key == PrefKeys.MusicVolume) Assert.Equal(on ? 1 : 0, audio.backgroundSource.Volume);
        if (key == PrefKeys.SFXVolume) Assert.Equal(on ? 1 : 0, audio.sfxSource.Volume);
        if (key != PrefKeys.Vibration) return;
        Assert.Equal(on, state.IsVibrationOn);
        Assert.Equal(on, g.Haptics.HapticsEnabled); // the pause panel too: "on" there is on at once
        Assert.Equal(vibrations, g.Haptics.Vibrations);
    }

    [Fact]
    public void AStoredVolumeOf7_IsSilentAndShownOff_AndTheNextPressStores1()
    {
        // First half: the odd value is stored before the audio starts, and both sources must come
        // up silent. The block ends here so that this game is gone before Home boots another.
        using (var audio = new AudioTestGame(prefs =>
        {
            prefs.SetInt(PrefKeys.MusicVolume, 7);
            prefs.SetInt(PrefKeys.SFXVolume, 7);
        }))
        {
            audio.Host.Step();
            Assert.Equal(0, audio.Audio.backgroundSource.Volume);
            Assert.Equal(0, audio.Audio.sfxSource.Volume);
        }

        using var g = Home();
        // Stored before the settings screen loads, because the screen picks its sprites from the
        // preference as it opens.
        g.Game.Prefs.SetInt(PrefKeys.MusicVolume, 7);
        SceneController.Instance!.LoadExtraScene(SceneIndexes.SETTINGS);
        g.Host.Step(2);
        g.Host.Advance(AnimationUI.PopTime + 0.05f);
        var settings = g.Game.FindObjectOfType<SettingsUIController>()!;
        Assert.Equal(settings.MusicOff, settings.MusicBTN!.Sprite);
        // Since 7 counts as off, the press turns the music on and must store 1. Treating any
        // nonzero value as on would store 0 instead.
        g.Host.TapObject(Settings + "SwitchMusic");
        Assert.Equal(1, g.Game.Prefs.GetInt(PrefKeys.MusicVolume, 0));
        Assert.Equal(1, AudioManager.Instance!.backgroundSource.Volume);
    }

    [Fact]
    public void Tabs_SelectRaisesAndOpens_ReselectChangesNothing_AndATabWhoseScreenClosedItselfOpensAgain()
    {
        using var g = Home();
        var home = Tab(g, "Tab_Home");
        var settings = Tab(g, "Tab_Settings");
        var map = Tab(g, "Tab_Map");
        Assert.Same(home, Bar(g).selectedTab); // the default tab
        // Read before the first click, while the tab is still down, to have the height it must
        // return to later.
        var restY = settings.originalY;

        Click(g, "Tab_Settings");
        Assert.Same(settings, Bar(g).selectedTab);
        Assert.True(g.IsLoaded(SceneIndexes.SETTINGS));
        var rt = (RectTransform)settings.Transform;
        Assert.Equal(TabButton.RaisedY, rt.AnchoredPosition.Y, 1);
        Assert.Equal(TabButton.RaisedScale, rt.LocalScale.X, 2);
        Assert.Equal(settings.ActiveIcon, settings.Icon!.Sprite);
        // Selecting one tab has to lower the one before it, so home is checked for its resting
        // height and inactive icon.
        Assert.Equal(home.originalY, ((RectTransform)home.Transform).AnchoredPosition.Y, 1);
        Assert.Equal(home.InactiveIcon, home.Icon!.Sprite);

        // Keeps the loaded scene itself, because a screen that was closed and opened again would
        // still count as loaded; only the same object proves that nothing happened.
        var loads = g.Game.Scenes.Get((int)SceneIndexes.SETTINGS);
        Click(g, "Tab_Settings"); // reselecting changes nothing
        Assert.Same(loads, g.Game.Scenes.Get((int)SceneIndexes.SETTINGS));
        Assert.Equal(TabButton.RaisedY, rt.AnchoredPosition.Y, 1);

        g.Host.TapObject(Settings + "CloseSettings"); // the screen closes itself
        g.Host.Advance(0.4f);
        Assert.False(g.IsLoaded(SceneIndexes.SETTINGS));
        // Closing the screen from inside must also hand the selection back to home. If settings
        // stayed selected, the next click would count as a reselect and open nothing.
        Assert.Same(home, Bar(g).selectedTab);
        Assert.Equal(restY, rt.AnchoredPosition.Y, 1);
        Click(g, "Tab_Settings"); // and the tab opens it again
        Assert.True(g.IsLoaded(SceneIndexes.SETTINGS));

        Click(g, "Tab_Map"); // leaving a tab closes its screen
        g.Host.Advance(0.5f);
        Assert.False(g.IsLoaded(SceneIndexes.SETTINGS));
        Assert.True(g.IsLoaded(SceneIndexes.LEVEL_SELECTION));
        Assert.Same(map, Bar(g).selectedTab);
    }

    [Fact]
    public void TheKeys_PickAndStepTabs_AndHoverPreviewsATab()
    {
        using var g = Home();
        PopUpTests.PressKey(g, Key.Four);
        g.Host.Advance(0.4f);
        Assert.Same(Tab(g, "Tab_Settings"), Bar(g).selectedTab);

        // Control is held down by hand around the Tab press and released afterwards, or it would
        // still be down for later input.
        g.Host.Input.KeyEvent(Key.LeftControl, true);
        PopUpTests.PressKey(g, Key.Tab);
        g.Host.Input.KeyEvent(Key.LeftControl, false);
        g.Host.Advance(0.6f);
        Assert.Same(Tab(g, "Tab_Home"), Bar(g).selectedTab);
        Assert.False(g.IsLoaded(SceneIndexes.SETTINGS));

        var map = Tab(g, "Tab_Map");
        g.Host.PointerMove(g.Host.ScreenCenterOf(map.GameObject));
        g.Host.Step(2);
        // Hovering shows the active icon without selecting the tab, and moving the pointer to a
        // corner must bring the inactive one back.
        Assert.Equal(map.ActiveIcon, map.Icon!.Sprite);
        g.Host.PointerMove(new System.Numerics.Vector2(5, 5));
        g.Host.Step(2);
        Assert.Equal(map.InactiveIcon, map.Icon!.Sprite);
    }

    [Fact]
    public void TheBackKey_ClosesSettings_ThenAsksToQuit_ThenStays()
    {
        using var g = SettingsOpen();
        PopUpTests.PressKey(g, Key.Escape);
        g.Host.Advance(0.4f);
        Assert.False(g.IsLoaded(SceneIndexes.SETTINGS));
        var menu = g.Game.FindObjectOfType<UImanager>()!;
        Assert.False(menu.IsLeaveWindowOpen);

        // The same key now means something else: with no screen above the menu it opens the leave
        // window, and pressed once more it closes that window and the game stays.
        PopUpTests.PressKey(g, Key.Escape);
        Assert.True(menu.IsLeaveWindowOpen);
        PopUpTests.PressKey(g, Key.Four); // the bar waits behind the window
        Assert.False(g.IsLoaded(SceneIndexes.SETTINGS));
        PopUpTests.PressKey(g, Key.Escape);
        Assert.False(menu.IsLeaveWindowOpen);
    }
}
