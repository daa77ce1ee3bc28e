using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// On every findable object of a level content. Carries what the round needs to know about the object:
/// its manager and the collection item it stands for.
/// </summary>
public sealed class ObjectFoundButton : Behaviour
{
    /// <summary>Characters trimmed from the end of the object's name to get its collection item.</summary>
    public static readonly char[] digits = "_0123456789".ToCharArray();

    /// <summary>The manager of the level content this object belongs to; set in the template.</summary>
    public ObjectFoundManager? ObjectsFoundManager;

    /// <summary>The object has been tapped in this round.</summary>
    public bool isFound;

    /// <summary>
    /// The collection item, as the content names it; when the content gives none, the object's name
    /// without trailing digits and underscores (Lamp_2 → Lamp).
    /// </summary>
    public string ItemName
    {
        get => itemName ?? GameObject.Name.TrimEnd(digits);
        set => itemName = value;
    }

    private string? itemName;
}
