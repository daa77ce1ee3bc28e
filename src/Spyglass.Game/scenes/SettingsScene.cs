/*
 * Builds the settings screen and connects it to one SettingsUIController. Build creates the
 * controller first, then the dimmed background, the window with its switches, language row,
 * sign-in buttons and links, and last the privacy panel on top. Helper methods create the groups
 * and store the controls that change in the controller's fields, while clicks go straight to its
 * methods. The controller joins the canvas at the very end, when all of these references have been
 * set.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The settings screen (scene "Settings"), over the home menu or the map.
/// <code>
/// SettingsCanvas          SettingsUIController
///   Background            CanvasGroup: dim that takes every tap, faded in
///   Window                AnimationUI; CloseSettings (×, back key)
///     SwitchMusic, SwitchSFX, SwitchVibration
///     ChangeLanguage_Previous, Language/Name, ChangeLanguage_Next
///     SignIn, SignOut     hidden without a sign-in layer
///     OpenTarrowindWebsite, OpenPrivacyPolicy
///   PrivacyPolicy         the policy in a scroll view, when the page can't be opened; ClosePrivacyPolicy
/// </code>
/// </summary>
public static class SettingsScene
{
    /// <summary>
    /// The text table for the labels of this screen, used by the window, the switches and the
    /// privacy panel alike.
    /// </summary>
    public const string Table = "Settings";

    private static readonly Vector2 WindowSize = new(940, 1380);

    /// <summary>
    /// Creates the controls in drawing order, since a later child of the canvas covers an earlier
    /// one.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiLayers.CreateCanvas(scene, "SettingsCanvas", UiLayers.For(SceneIndexes.SETTINGS));
        var root = canvas.Transform;
        var game = scene.Game;
        // Shares the game manager's state so that changes made here reach the running game.
        // Without a manager, or when it holds no state, a fresh GameState lets the screen be
        // built, but nothing else refers to that object.
        var settings = new SettingsUIController { gameState = GameManager.Instance?.gameState ?? new GameState() };

        var back = UiFactory.Create("Background", root);
        GameUi.Stretch(back);
        // The group sits on the background alone, and the window is its sibling. Fading the group
        // changes the dimming and leaves the window at full opacity.
        settings.background = back.AddComponent(new CanvasGroup());
        Modal.Backdrop(back.Transform, 0.7f);

        var window = Modal.Window(root, "Window", WindowSize, Table, "Title", Palette.Sky, "CloseSettings", settings.CloseSettings, out var close);
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        // Clear of the home menu's tab bar along the bottom edge.
        ((RectTransform)window.Transform).AnchoredPosition = new Vector2(0, 90);
        var w = window.Transform;

        var (on, off) = SwitchTiles.Art(game);
        // One pair of pictures serves all three switches; the controller needs both halves of the
        // pair for each switch to show its state.
        settings.MusicOn = settings.EffectsOn = settings.vibrationOn = on;
        settings.MusicOff = settings.EffectsOff = settings.vibrationOff = off;
        // The middle tile's position; the outer two are shifted by 280 either way, which puts the
        // three at x = -280, 0 and 280 on a height of 380.
        var row = new Vector2(0, 380);
        settings.MusicBTN = SwitchTiles.Create(w, "SwitchMusic", "musical-note", Table, "Music", row + new Vector2(-280, 0), on, settings.SwitchMusic);
        settings.EffectsBTN = SwitchTiles.Create(w, "SwitchSFX", "speaker-high-volume", Table, "Sound", row, on, settings.SwitchSFX);
        // The caption's entry name is chosen by VibrationEntry from the game, unlike the fixed
        // names of the other two switches.
        settings.vibrationBTN = SwitchTiles.Create(w, "SwitchVibration", "vibration-mode", Table, SwitchTiles.VibrationEntry(game), row + new Vector2(280, 0), on, settings.SwitchVibration);

        LanguageRow(w, settings);
        SignInPair(w, settings);

        var site = GameUi.Button(w, "OpenTarrowindWebsite", "", new Vector2(680, 150), Palette.Gold, Palette.GoldDeep, settings.OpenTarrowindWebsite, 58);
        GameUi.Place(site.GameObject, new Vector2(0.5f, 0.5f), new Vector2(680, 150), new Vector2(0, -380));
        Localized.Bind(site.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Table, "Website");
        var policy = GameUi.Button(w, "OpenPrivacyPolicy", "", new Vector2(680, 150), Palette.Dusk, Palette.Night, settings.OpenPrivacyPolicy, 58);
        GameUi.Place(policy.GameObject, new Vector2(0.5f, 0.5f), new Vector2(680, 150), new Vector2(0, -560));
        Localized.Bind(policy.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Table, "Privacy");

        settings.myAnimation = window.GameObject.AddComponent(new AnimationUI
        {
            AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp,
            DisappearAnim = AnimationUI.DisppearanceAnimationType.PopScaleDown,
        });
        // CloseSettings is reached from two sides: the close button or back key calls it, and so
        // does the end of this animation. Any change to it has to work for both calls.
        settings.myAnimation.EndAnimation.AddListener(settings.CloseSettings);

        // A child of the canvas and not of the window, created after it, so that the policy and
        // its own backdrop cover the settings window completely.
        settings.privacyPanel = PrivacyPanel(root, settings);
        canvas.GameObject.AddComponent(settings);
    }

    /// <summary>
    /// Shows the language name between two arrows. They call ChangeLanguage with -1 and 1, so the
    /// controller receives a step through its list and not a particular language.
    /// </summary>
    private static void LanguageRow(Transform w, SettingsUIController settings)
    {
        var title = Localized.Label(w, "LanguageLabel", Table, "Language", 48, Palette.Dusk, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 0.5f), new Vector2(600, 70), new Vector2(0, 120));
        var pill = GameUi.Panel(w, "Language", new Vector2(440, 130), Color.White, Palette.Cream, radius: 65, border: Palette.PanelEdge, borderWidth: 6);
        GameUi.Place(pill.GameObject, new Vector2(0.5f, 0.5f), new Vector2(440, 130), new Vector2(0, 20));
        settings.languageName = GameUi.Label(pill.Transform, "Name", "English", 56, Palette.Ink, bold: true);
        GameUi.Stretch(settings.languageName.GameObject);
        // Language names differ in length, so the text may shrink from 56 down to 30 to stay
        // inside the pill.
        settings.languageName.BestFit = true;
        settings.languageName.MinFontSize = 30;
        Arrow(w, "ChangeLanguage_Previous", "<", -320, () => settings.ChangeLanguage(-1));
        Arrow(w, "ChangeLanguage_Next", ">", 320, () => settings.ChangeLanguage(1));
    }

    /// <summary>
    /// Only x varies, since the height of 20 matches the pill's centre. With the pill ending at 220
    /// and an arrow starting at 320 - 70 = 250, there is a gap of 30 on either side.
    /// </summary>
    private static void Arrow(Transform w, string name, string glyph, float x, Action onClick)
    {
        var size = new Vector2(140, 130);
        var arrow = GameUi.Button(w, name, glyph, size, Palette.Sky, Palette.SkyDeep, onClick, 96);
        GameUi.Place(arrow.GameObject, new Vector2(0.5f, 0.5f), size, new Vector2(x, 20));
    }

    /// <summary>
    /// Both buttons have the same size and position, so they replace each other in place; if both
    /// were visible, the one created later would cover the other.
    /// </summary>
    private static void SignInPair(Transform w, SettingsUIController settings)
    {
        var size = new Vector2(560, 130);
        settings.facebookSignIn = GameUi.Button(w, "SignIn", "", size, Palette.SkyDeep, Palette.Dusk, null, 52);
        GameUi.Place(settings.facebookSignIn.GameObject, new Vector2(0.5f, 0.5f), size, new Vector2(0, -180));
        Localized.Bind(settings.facebookSignIn.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Table, "SignIn");
        settings.facebookSignOut = GameUi.Button(w, "SignOut", "", size, Palette.Berry, Palette.Dusk, null, 52);
        GameUi.Place(settings.facebookSignOut.GameObject, new Vector2(0.5f, 0.5f), size, new Vector2(0, -180));
        Localized.Bind(settings.facebookSignOut.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Table, "SignOut");
    }

    /// <summary>The policy itself, for when the browser can't show the page.</summary>
    private static GameObject PrivacyPanel(Transform root, SettingsUIController settings)
    {
        // A full-screen layer with its own backdrop, which keeps taps from reaching the settings
        // window while the policy is open.
        var panel = UiFactory.CreateStretched("PrivacyPolicy", root);
        Modal.Backdrop(panel.Transform, 0.6f);
        var size = new Vector2(900, 1300);
        var window = Modal.Window(panel.Transform, "Window", size, Table, "PrivacyTitle", Palette.Dusk, "ClosePrivacyPolicy", settings.ClosePrivacyPolicy, out var close);
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        ((RectTransform)window.Transform).AnchoredPosition = new Vector2(0, 90);

        var scroll = UiFactory.CreateScrollView("Policy", window.Transform, new Vector2(780, 1060), horizontal: false, vertical: true);
        GameUi.Place(scroll.GameObject, new Vector2(0.5f, 0.5f), new Vector2(780, 1060), new Vector2(0, -50));
        // Stops the text exactly at its first and last line instead of letting it be pulled past
        // them.
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.ScrollSensitivity = 90;
        var content = scroll.Content!;
        var text = Localized.Label(content, "Text", Table, "PrivacyText", 42, Palette.Ink, TextAnchor.UpperLeft, display: false);
        text.Wrap = true;
        var textRt = (RectTransform)text.Transform;
        // Pins the text to the top of the content across its full width; a width delta of 0 means
        // exactly as wide as the content. The height of 1000 is only a starting value, because the
        // layout group below controls it.
        textRt.AnchorMin = new Vector2(0, 1);
        textRt.AnchorMax = new Vector2(1, 1);
        textRt.Pivot = new Vector2(0.5f, 1);
        textRt.SizeDelta = new Vector2(0, 1000);
        // Gives the text the content's width and then the height its wrapped lines need. Expanding
        // the height is off, so a short text is not stretched to fill the view.
        content.GameObject.AddComponent(new VerticalLayoutGroup
        {
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // Makes the content as tall as the layout group asks for. The scroll range comes from that
        // height, so without this step a long translation could not be scrolled to its end.
        content.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        return panel;
    }
}
