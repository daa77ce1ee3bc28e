using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI.Layout;

/// <summary>
/// One layout run over a subtree: every element computes its horizontal needs (children first), every
/// controller sets widths (parents first, a size fitter before the group on its object), then the same
/// for heights. Runs every frame for every canvas, so nothing has to be marked for rebuild; setters
/// that do not change a value cost nothing.
/// </summary>
internal sealed class LayoutPass
{
    private readonly List<ILayoutElement> elements = new();
    private readonly List<ILayoutController> controllers = new();
    private readonly GameInstance game;

    public LayoutPass(GameInstance game) => this.game = game;

    public bool IsRunning { get; private set; }

    public void Run(Transform root)
    {
        IsRunning = true;
        try { RunPasses(root); }
        finally { IsRunning = false; }
    }

    private void RunPasses(Transform root)
    {
        elements.Clear();
        controllers.Clear();
        Collect(root);
        if (controllers.Count == 0) return;
        for (var i = elements.Count - 1; i >= 0; i--) Call(elements[i], 0);
        for (var i = 0; i < controllers.Count; i++) Call(controllers[i], 1);
        for (var i = elements.Count - 1; i >= 0; i--) Call(elements[i], 2);
        for (var i = 0; i < controllers.Count; i++) Call(controllers[i], 3);
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed || t is not RectTransform) return;
        var comps = go.Components;
        var firstController = controllers.Count;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is ILayoutElement e) elements.Add(e);
            if (c is ILayoutSelfController self) controllers.Insert(firstController++, self);
            else if (c is ILayoutController ctl) controllers.Add(ctl);
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void Call(object target, int step)
    {
        try
        {
            switch (step)
            {
                case 0: ((ILayoutElement)target).CalculateLayoutInputHorizontal(); break;
                case 1: ((ILayoutController)target).SetLayoutHorizontal(); break;
                case 2: ((ILayoutElement)target).CalculateLayoutInputVertical(); break;
                default: ((ILayoutController)target).SetLayoutVertical(); break;
            }
        }
        catch (Exception e)
        {
            game.ReportException(target as Behaviour, e);
        }
    }
}
