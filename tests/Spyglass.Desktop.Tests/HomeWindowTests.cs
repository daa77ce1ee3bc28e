namespace Spyglass.Desktop.Tests;

/// <summary>The home menu's tab bar, the settings screen and the leave window in a real window, clicked by name.</summary>
public sealed class HomeWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void The_tab_bar_opens_settings_and_the_map_a_switch_flips_and_Esc_asks_to_quit()
    {
        using var w = GameWindow.Start();
        w.WaitFor(t => t.Has("Tab_Settings") && t.Has("PlayButton"), 60);

        var settings = w.Click("Tab_Settings", t => t.Has("SwitchMusic"));
        Assert.Contains("Settings", settings.Scenes);
        Assert.Equal("switch-on", settings.Find("SwitchMusic")!.Picture);
        w.Click("SwitchMusic", t => t.Find("SwitchMusic")?.Picture == "switch-off");
        w.Click("SwitchMusic", t => t.Find("SwitchMusic")?.Picture == "switch-on");

        // The back key is ignored while a fade covers the screen: press it once the map takes presses.
        var map = w.Click("Tab_Map", t => t.HasScene("02_MAP") && !t.HasScene("Settings") && t.Has("GoBackToMenu"), 60);
        Assert.Contains("MainMenu", map.Scenes);
        w.Key("Escape"); // the map's own back
        w.WaitFor(t => !t.HasScene("02_MAP") && t.Has("Tab_Map"), 30);
        w.Click("Tab_Map", t => t.HasScene("02_MAP") && t.Has("GoBackToMenu"), 60); // the bar opens it again
        w.Key("Escape");
        w.WaitFor(t => !t.HasScene("02_MAP") && t.Has("PlayButton"), 30);

        w.Key("Escape"); // on the bare menu: the leave window
        w.WaitFor(t => t.Has("StayInGame") && t.Has("Exit"));
        w.Click("StayInGame", t => !t.Has("Exit") && t.Has("PlayButton"));
        Assert.Equal(0, w.Stop());
    }
}
