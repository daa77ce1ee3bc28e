using Spyglass.Engine.Resources;

namespace Spyglass.Game.Collection;

/// <summary>One item of an album page: its name is its identity in the save record.</summary>
public sealed record NewCollectionItem(string ItemName, Sprite? ItemIcon);

/// <summary>One album page: its items in display order. <see cref="ID"/> is its place in the album.</summary>
public sealed class CollectionItems
{
    public int ID;
    public string Title = "";
    public List<NewCollectionItem> Items = new();
}

/// <summary>
/// The album's pages as the built content gives them (the "Collections" content), carried on the root of
/// the content's template so the collection screen finds them by type.
/// </summary>
public sealed class CollectionBook : Spyglass.Engine.Objects.Behaviour
{
    public const string ContentKey = "Collections";

    public List<CollectionItems> Collections = new();
}
