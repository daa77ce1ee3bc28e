using Spyglass.Engine;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Analytics;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.Menus;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// Scene 0: the persistent managers, in the order they must be created (the game manager first: others
/// read it while they are created), and the fade layer above every scene.
/// </summary>
public static class StartScene
{
    public static void Build(Scene scene, GameSetup setup)
    {
        var managers = scene.CreateRoot("GameManagers");
        // First of all: every label asks it for its language's fonts.
        LocalizationSetup.AddTo(managers);
        var state = new GameState();

        var audio = setup.Audio;
        var gm = managers.AddComponent(new GameManager { gameState = state, sfx = audio?.Sounds ?? new GameSounds() });
        var loader = managers.AddComponent<LevelsLoader>();
        gm.loader = loader;
        managers.AddComponent<SceneController>();
        var fade = managers.AddComponent<FadeManager>();
        managers.AddComponent(new TimeManager { gameState = state });
        if (audio is not null)
        {
            // Its own object: a duplicate audio manager removes its whole object.
            var sound = scene.CreateRoot("AudioManager");
            audio.ApplyTo(sound.AddComponent<AudioManager>());
        }
        managers.AddComponent<GameAnalyticsManager>();
        LoaderOverlay.Configure(loader);
        managers.AddComponent<AdsManager>();
        managers.AddComponent<MobileEscapeButton>();
        managers.AddComponent<Playfab>();
        managers.AddComponent<SaveNotice>();
        if (setup.StartLevel is { } level) managers.AddComponent(new DevLevelStart { level = level });
        if (setup.ScriptedStart is { } scripted) managers.AddComponent(new ScriptedStart { settings = scripted });

        // The fade layer: a black picture over everything that also swallows taps while covered.
        var canvas = UiLayers.CreateCanvas(scene, "FadeCanvas", UiLayer.Fade);
        var group = canvas.GameObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        var screen = GameUi.Picture(canvas.Transform, "FadeScreen", null, Color.Black, raycast: false);
        GameUi.Stretch(screen.GameObject);
        fade._canvasGroup = group;
        fade.fadeScreen = screen;
    }
}
