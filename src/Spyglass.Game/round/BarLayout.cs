using Spyglass.Engine.Objects;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Game.Round;

/// <summary>Keeps the bar's grid in balanced rows: up to five entries in one row, more in two even rows.</summary>
public sealed class BarLayout : Behaviour
{
    public int maxColumns = 5;

    private GridLayoutGroup? grid;

    protected override void Awake() => grid = GameObject.GetComponent<GridLayoutGroup>();

    protected override void LateUpdate()
    {
        if (grid is null) return;
        var n = Transform.ChildCount;
        var columns = n <= maxColumns ? Math.Max(1, n) : (n + 1) / 2;
        if (grid.ConstraintCount != columns) grid.ConstraintCount = columns;
    }
}
