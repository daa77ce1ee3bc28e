using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Collection;

namespace Spyglass.Platform.Content;

/// <summary>
/// Turns the read album bundle into its template: one object carrying a <see cref="CollectionBook"/> with
/// the pages and their icon sprites. Textures are made once, here; every instance shares them. Main thread.
/// </summary>
public static class CollectionsTemplateBuilder
{
    public static Template Build(IReadOnlyList<CollectionsPage> pages)
    {
        var built = pages.Select(p => new CollectionItems
        {
            ID = p.ID,
            Title = p.Title,
            Items = p.Items.Select(i => new NewCollectionItem(i.ItemName, i.Icon is { } pic
                ? new Sprite(new Texture($"{CollectionBook.ContentKey}/{pic.Entry}", pic.Width, pic.Height, pic.Rgba), $"{CollectionBook.ContentKey}/{pic.Entry}")
                : null)).ToList(),
        }).ToList();
        return new Template(CollectionBook.ContentKey, root => root.AddComponent(new CollectionBook { Collections = built }),
            (parent, name) => UiFactory.Create(name, parent));
    }
}
