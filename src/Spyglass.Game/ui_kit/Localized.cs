using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;

namespace Spyglass.Game.UiKit;

/// <summary>Labels whose text is an entry of a string table, kept in the player's language.</summary>
public static class Localized
{
    public static Text Label(Transform parent, string name, string table, string entry, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool display = true, float outline = 0)
    {
        var label = GameUi.Label(parent, name, "", size, color, align, bold, display, outline);
        Bind(label, table, entry);
        return label;
    }

    /// <summary>Points <paramref name="label"/> at a table entry (a button's own label, for instance).</summary>
    public static LocalizeStringEvent Bind(Text label, string table, string entry)
    {
        var binding = label.GameObject.AddComponent(new LocalizeStringEvent { Target = label });
        binding.SetReference(table, entry);
        return binding;
    }
}
