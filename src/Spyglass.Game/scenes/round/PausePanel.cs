/*
 * Builds two hidden panels that interrupt a round: the pause panel with its sound, music and
 * vibration switches, and the question asked before leaving. Build adds a PauseUI that handles the
 * switches with the given GameState, while the other buttons go to UIGameManager. It then calls
 * BuildLeaveAsk, and both panels end up in fields of UIGameManager, which opens them. The pause
 * panel is switched off again by its card's animation event.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>The pause panel: the three switches, and resume, restart or back to the menu.</summary>
internal static class PausePanel
{
    public static void Build(Transform root, UIGameManager ui, GameState state)
    {
        var game = root.Game;
        var art = UiArt.For(game);
        var panel = UiFactory.CreateStretched("PausePanel", root);
        RoundUi.Dimmer(panel.Transform, "Dim");
        var card = RoundUi.Card(panel.Transform, "Card", new Vector2(860, 1060), new Vector2(0, 0));
        RoundUi.Ribbon(card.Transform, "Paused", Palette.Sky, Palette.SkyDeep);

        // Has to exist before the tiles, because their tap handlers are methods of this very
        // instance.
        var pause = panel.AddComponent(new PauseUI { gameState = state });
        var (on, off) = SwitchTiles.Art(game);
        // All three switches share one pair of sprites, so the assignments are chained.
        pause.MusicOn = pause.EffectsOn = pause.vibrationOn = on;
        pause.MusicOff = pause.EffectsOff = pause.vibrationOff = off;
        // The middle of the switch row; the tiles stand at -250, 0 and 250 from it.
        var row = new Vector2(0, 210);
        // Each tile is created with the "on" sprite whatever the setting is. PauseUI holds the
        // button and both sprites, which is what it needs to show the real state.
        pause.MusicBTN = SwitchTiles.Create(card.Transform, "SwitchMusic", "musical-note", RoundUi.Table, "Music", row + new Vector2(-250, 0), on, pause.SwitchMusic);
        pause.EffectsBTN = SwitchTiles.Create(card.Transform, "SwitchSFX", "speaker-high-volume", RoundUi.Table, "Sound", row, on, pause.SwitchSFX);
        // The label's entry is picked by VibrationEntry for this game, where the other two tiles
        // use fixed keys.
        pause.vibrationBTN = SwitchTiles.Create(card.Transform, "SwitchVibration", "vibration-mode", RoundUi.Table, SwitchTiles.VibrationEntry(game), row + new Vector2(250, 0), on, pause.SwitchVibration);

        var resume = RoundUi.TextButton(card.Transform, "Resume", "Resume", new Vector2(600, 160), Palette.Leaf, Palette.LeafDeep, ui.ClosePause, 72, icon: "play-button");
        GameUi.Place(resume.GameObject, new Vector2(0.5f, 0), new Vector2(600, 160), new Vector2(0, 400));
        var restart = RoundUi.TextButton(card.Transform, "RestartLevel", "Restart", new Vector2(360, 140), Palette.Gold, Palette.GoldDeep, ui.RestartLevel, 54, icon: "counterclockwise-arrows-button");
        // Two buttons 360 wide at -190 and 190 leave a gap of 380 - 360 = 20.
        GameUi.Place(restart.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(-190, 190));
        var menu = RoundUi.TextButton(card.Transform, "BackToMenu", "Menu", new Vector2(360, 140), Palette.Berry, Color.FromHex("#D94A6A"), ui.BackToMenu, 54, icon: "house");
        GameUi.Place(menu.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(190, 190));
        var warn = RoundUi.Localized(card.Transform, "LeaveCost", "LeaveCost", 40, Palette.Ink.WithAlpha(0.75f));
        GameUi.Place(warn.GameObject, new Vector2(0.5f, 0), new Vector2(760, 80), new Vector2(0, 80));

        var anim = card.GameObject.AddComponent(new AnimationUI
        {
            AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp,
            DisappearAnim = AnimationUI.DisppearanceAnimationType.PopScaleDown,
        });
        // The animation runs on the card, but its end event hides the whole panel, dimmer
        // included. Switching the panel off right when closing starts would cut the shrinking
        // short.
        anim.EndAnimation.AddListener(() => panel.SetActive(false));
        ui.pausePanel = panel;
        panel.SetActive(false);
        // Comes after the pause panel so that the question lies above it in the sibling order.
        BuildLeaveAsk(root, ui);
    }

    /// <summary>The question a window close asks in the middle of a round.</summary>
    private static void BuildLeaveAsk(Transform root, UIGameManager ui)
    {
        // A child of the root and not of the pause panel, so it can be shown while that one is
        // hidden.
        var panel = UiFactory.CreateStretched("LeaveAskPanel", root);
        RoundUi.Dimmer(panel.Transform, "Dim");
        var card = RoundUi.Card(panel.Transform, "Card", new Vector2(860, 620), new Vector2(0, 0));
        // Uses the same "Paused" title entry as the pause panel, so a new text there changes both.
        RoundUi.Ribbon(card.Transform, "Paused", Palette.Sky, Palette.SkyDeep);
        var question = RoundUi.Localized(card.Transform, "Question", "LeaveAsk", 60, Palette.Ink);
        GameUi.Place(question.GameObject, new Vector2(0.5f, 1), new Vector2(740, 220), new Vector2(0, -250));
        var leave = RoundUi.TextButton(card.Transform, "QuitRound", "Leave", new Vector2(340, 140), Palette.Berry, Color.FromHex("#D94A6A"), ui.QuitRound, 54, icon: "house");
        // The two buttons are 340 wide and 370 apart, which leaves 30 between them and 75 to each
        // side of the 860 wide card.
        GameUi.Place(leave.GameObject, new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(-185, 90));
        var keep = RoundUi.TextButton(card.Transform, "KeepPlaying", "KeepPlaying", new Vector2(340, 140), Palette.Leaf, Palette.LeafDeep, ui.KeepPlaying, 50, icon: "play-button");
        GameUi.Place(keep.GameObject, new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(185, 90));
        ui.leaveAskPanel = panel;
        // No AnimationUI is added to this card, so nothing delays the hiding: the panel can be
        // switched off directly.
        panel.SetActive(false);
    }
}
