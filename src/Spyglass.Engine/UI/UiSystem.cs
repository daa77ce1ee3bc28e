using Spyglass.Engine.Events;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Engine.UI;

/// <summary>
/// The UI's part in a game's frame: it owns the list of canvases and brings their layouts up to date
/// in the layout step (after LateUpdate). Made with the game, after its event system and compositor.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly LayoutPass pass;

    internal UiSystem(GameInstance game, Compositor compositor, EventSystem events)
    {
        Game = game;
        Compositor = compositor;
        Events = events;
        pass = new LayoutPass(game);
    }

    public GameInstance Game { get; }
    public Compositor Compositor { get; }
    public EventSystem Events { get; }

    /// <summary>The font of labels that name none (the localization layer sets it per language).</summary>
    public FontAsset? DefaultFont { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The game's UI system (made with the game; kept for callers from before it made its systems itself).</summary>
    public static UiSystem Install(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Ui;
    }

    public static UiSystem? Get(GameInstance game) => game.Ui;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        Compositor.Add(canvas);
        Events.AddRaycaster(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvases.Remove(canvas)) return;
        Compositor.Remove(canvas);
        Events.RemoveRaycaster(canvas);
    }

    public void OnLayout() => RunLayout();

    /// <summary>Scales every root canvas to the screen and runs the layout of its tree.</summary>
    public void RunLayout()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.UpdateScale();
            RunLayout(c.RectTransform);
        }
    }

    /// <summary>Runs the layout of one subtree now.</summary>
    internal void RunLayout(RectTransform root)
    {
        // A layout controller may ask for an immediate rebuild while the frame's pass runs.
        if (pass.IsRunning) new LayoutPass(Game).Run(root);
        else pass.Run(root);
    }
}
