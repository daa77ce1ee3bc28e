namespace Spyglass.Engine.UI.Layout;

/// <summary>
/// What an object asks of the layout around it: minimum, preferred and flexible sizes per axis in canvas
/// units; a negative value means "no opinion". Among several elements on one object the highest
/// <see cref="LayoutPriority"/> with an opinion wins, and the largest value among equals.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called children first, before any width is read (layout groups total their children here).</summary>
    void CalculateLayoutInputHorizontal() { }

    /// <summary>Called children first, after all widths have been set (text wraps to its width here).</summary>
    void CalculateLayoutInputVertical() { }

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>
/// Something that sets rect sizes and positions during the layout pass: widths of the whole tree first
/// (parents before children), then heights.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that drives its own rect (a size fitter); runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>An object a layout group leaves where it is.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
