using Spyglass.Engine.Automation;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.EagleEye;

/// <summary>One grid tile as scripts see it: kind "tile", usable while its picture shows and the grid takes taps.</summary>
public sealed class EagleEyeTile : Behaviour, IUiTreeElement
{
    public GridOrganizer? grid;

    public string UiTreeKind => UiTreeKinds.Tile;

    public bool? UiTreeInteractable => Shown && grid is { AcceptsTaps: true };

    private bool Shown => GetComponent<Image>() is { Enabled: true };

    public void AddUiTreeFields(UiTreeFields fields) => fields.Add("shown", Shown);
}
