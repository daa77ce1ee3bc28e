using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Round;

namespace Spyglass.Platform.Content;

/// <summary>
/// Turns a decoded level bundle into the level content template:
/// <code>
/// &lt;Key&gt;            ObjectFoundManager (mapObjects)
///   Art              Image (the art picture)
///     &lt;Object&gt; …   inactive; Image (not a tap target yet), ObjectFoundButton, ObjectButtonHelper (disabled) where the sheet gives a margin
/// </code>
/// Sizes are layout units: the art is <see cref="ArtHeightUnits"/> high and keeps its proportions, and
/// everything in it is scaled alike, so an object's local position is its place in the art's space.
/// Textures are made once, here; every instance shares them. Main thread.
/// </summary>
public static class LevelTemplateBuilder
{
    /// <summary>How high the art stands at 1× zoom; the content's tap-size rules are made for this height.</summary>
    public const float ArtHeightUnits = 1500f;

    public const string ArtName = "Art";

    public static Template Build(SheetBundle bundle)
    {
        var m = bundle.Manifest;
        var scale = ArtHeightUnits / m.Art.Height;
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        Sprite SpriteOf(string entry)
        {
            if (sprites.TryGetValue(entry, out var s)) return s;
            var p = bundle.Pictures[entry];
            s = new Sprite(p.ToTexture($"{m.Key}/{entry}"), $"{m.Key}/{entry}");
            sprites[entry] = s;
            return s;
        }
        var artSprite = SpriteOf(m.Art.Picture);
        foreach (var o in m.Objects) SpriteOf(o.Picture);
        var artSize = new Vector2(m.Art.Width, m.Art.Height) * scale;

        return new Template(m.Key, root =>
        {
            var rootRect = (RectTransform)root.Transform;
            rootRect.SizeDelta = artSize;
            var manager = root.AddComponent<ObjectFoundManager>();

            var art = UiFactory.CreateImage(ArtName, root.Transform, artSprite, size: artSize);
            var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            foreach (var o in m.Objects)
            {
                var image = UiFactory.CreateImage(o.Name, art.Transform, sprites[o.Picture], size: new Vector2(o.Width, o.Height) * scale);
                image.RaycastTarget = false; // the round makes the objects of its level tappable
                var go = image.GameObject;
                var rt = (RectTransform)go.Transform;
                rt.AnchoredPosition = new Vector2(o.X, o.Y) * scale;
                rt.LocalRotation = o.Rotation;
                go.AddComponent(new ObjectFoundButton { ObjectsFoundManager = manager, ItemName = o.Item });
                if (o.HitMargin is { } margin)
                    go.AddComponent(new ObjectButtonHelper { width = margin.X * scale, height = margin.Y * scale, Enabled = false });
                go.SetActive(false);
                byName[o.Name] = go;
            }
            manager.mapObjects = m.MapObjects
                .Select(l => new MapObjects { LevelNumber = l.LevelNumber, Objects = l.Objects.Select(n => byName[n]).ToList() })
                .ToArray();
        }, (parent, name) => UiFactory.Create(name, parent));
    }
}
