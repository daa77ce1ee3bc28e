using System.Text.Json;
using Spyglass.Engine;
using Spyglass.Engine.Resources;

namespace Spyglass.Game.EagleEye;

/// <summary>The picture sets of the built content (eagle/eagle.json and its tiles), read when the screen is built.</summary>
public static class EagleEyePictures
{
    public const string ManifestPath = "eagle/eagle.json";

    public static List<EagleEyeObject> Load(GameInstance game)
    {
        var store = game.GetService<ResourceStore>();
        if (store is null || !File.Exists(store.FullPath(ManifestPath)))
        {
            game.Log.Error("Eagle Eye pictures are missing from the built content (" + ManifestPath + ")");
            return [];
        }
        var sets = new List<EagleEyeObject>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FullPath(ManifestPath)));
            foreach (var set in doc.RootElement.GetProperty("Sets").EnumerateArray())
            {
                var item = new EagleEyeObject { Name = set.GetProperty("Name").GetString() ?? "" };
                foreach (var picture in set.GetProperty("Pictures").EnumerateArray())
                {
                    var path = "eagle/" + Path.ChangeExtension(picture.GetString() ?? "", null);
                    if (store.TryLoadSprite(path, out var sprite) && sprite is not null) item.ItemImages.Add(sprite);
                    else game.Log.Warning($"Eagle Eye picture {path} is missing");
                }
                sets.Add(item);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or InvalidDataException)
        {
            game.Log.Error("Eagle Eye pictures could not be read: " + e.Message);
        }
        return Playable(sets, game);
    }

    /// <summary>
    /// The sets the grid can deal: the odd tile needs a picture other than the common one, so a set with
    /// fewer than two pictures is left out (and logged) instead of stalling the deal.
    /// </summary>
    public static List<EagleEyeObject> Playable(IEnumerable<EagleEyeObject> sets, GameInstance game)
    {
        var playable = new List<EagleEyeObject>();
        foreach (var set in sets)
        {
            if (set.ItemImages.Count >= 2) playable.Add(set);
            else game.Log.Warning($"Eagle Eye set '{set.Name}' has {set.ItemImages.Count} picture(s); a set needs at least 2 and is left out");
        }
        return playable;
    }
}
