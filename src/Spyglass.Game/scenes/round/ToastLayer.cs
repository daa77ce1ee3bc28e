/*
 * Builds the pill with its localized text inside, and returns the Toast component, which goes on
 * last, once the CanvasGroup is in place.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>A pill near the bottom for short notes ("Copied — paste it anywhere").</summary>
internal static class ToastLayer
{
    public static Toast Build(Transform root, string name, string key)
    {
        var pill = GameUi.Panel(root, name, new Vector2(760, 120), Palette.Ink, Palette.Night, radius: 60, border: Palette.Leaf, borderWidth: 6, shadow: 14);
        GameUi.Place(pill.GameObject, new Vector2(0.5f, 0), new Vector2(760, 120), new Vector2(0, 300));
        var text = RoundUi.Localized(pill.Transform, "Text", key, 48, Color.White, bold: true);
        GameUi.Stretch(text.GameObject).OffsetMin = new Vector2(20, 8);
        // Alpha 0 keeps the pill unseen until something raises it. With raycasts off it takes no
        // taps from what lies under it, even while it shows.
        pill.GameObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });
        return pill.GameObject.AddComponent<Toast>();
    }
}
