using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Menus;

/// <summary>
/// Tells the player, once the home menu is up, that their save file could not be read nor set aside:
/// it is kept untouched and this run's progress will not be saved. Lives in the start scene; shows at
/// most once per run, until the player closes it.
/// <code>
/// SaveNoticeCanvas           Canvas (in the loader's band, above all scenes, below the fade)
///   [0] Panel
///         [0] Message        LocalizeStringEvent → Text
///         [1] CloseSaveNotice
/// </code>
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Name = "SaveNoticeCanvas";
    public const string Table = "Save";
    public const string Entry = "KeptUnreadable";

    private static readonly Vector2 PanelSize = new(960, 420);

    private GameObject? shown;
    private bool done;

    public bool IsShowing => shown is { IsDestroyed: false };

    protected override void Update()
    {
        if (done || !SaveLoadManager.IsHoldingUnreadableSave || !Game.Scenes.IsLoaded((int)SceneIndexes.MAIN_MENU)) return;
        done = true;
        shown = Create().Instantiate(Transform);
    }

    /// <summary>Closes the notice (its button).</summary>
    public void CloseSaveNotice()
    {
        if (shown is not null) Game.Destroy(shown);
        shown = null;
    }

    private Template Create() => new(Name, Build, (parent, name) => UiFactory.Create(name, parent));

    private void Build(GameObject root)
    {
        root.AddComponent<CanvasScaler>();
        UiLayers.Apply(root.AddComponent(new Canvas()), UiLayer.Loader, slot: 1);

        var panel = GameUi.Panel(root.Transform, "Panel", PanelSize, Palette.Panel, Palette.Cream, radius: 56,
            border: Palette.Berry, borderWidth: 8, shadow: 22);
        panel.RaycastTarget = true;
        // Low on the screen, so the title and the way into the game stay in sight.
        GameUi.Place(panel.GameObject, new Vector2(0.5f, 0.17f), PanelSize, Vector2.Zero);

        var message = UiFactory.Create("Message", panel.Transform);
        GameUi.Place(message, new Vector2(0.5f, 0.5f), new Vector2(860, 230), new Vector2(0, 70));
        var text = GameUi.Label(message.Transform, "Text", "", 54, Palette.Ink);
        GameUi.Stretch(text.GameObject);
        text.Wrap = true;
        message.AddComponent(new LocalizeStringEvent { Target = text }).SetReference(Table, Entry);

        var close = GameUi.Button(panel.Transform, nameof(CloseSaveNotice), "OK", new Vector2(300, 120), Palette.Leaf, Palette.LeafDeep, CloseSaveNotice, 60);
        GameUi.Place(close.GameObject, new Vector2(0.5f, 0.5f), new Vector2(300, 120), new Vector2(0, -120));
    }
}
