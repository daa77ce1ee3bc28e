namespace Spyglass.Engine.Automation;

/// <summary>
/// A component that tells the UI tree what its object is, for kinds the engine cannot guess (a findable
/// object of a round, a grid tile). Put it on the object that carries the graphic or the sprite. The
/// tree asks while it writes, on the main thread, at the end of a frame.
/// </summary>
public interface IUiTreeElement
{
    /// <summary>The element's kind: "object", "tile", or one of the engine's own ("button", "image", ...).</summary>
    string UiTreeKind { get; }

    /// <summary>Whether the player can use it now; null lets the tree decide (a tap target with a handler).</summary>
    bool? UiTreeInteractable => null;

    /// <summary>Adds fields of this kind after the common ones ("item", "found").</summary>
    void AddUiTreeFields(UiTreeFields fields) { }
}

/// <summary>Extra fields of one element, written in the order they are added.</summary>
public sealed class UiTreeFields
{
    private readonly List<(string name, object? value)> fields = new();

    public IReadOnlyList<(string name, object? value)> All => fields;

    public UiTreeFields Add(string name, string? value) => Put(name, value);
    public UiTreeFields Add(string name, bool value) => Put(name, value);
    public UiTreeFields Add(string name, int value) => Put(name, value);
    public UiTreeFields Add(string name, float value) => Put(name, value);

    private UiTreeFields Put(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        fields.Add((name, value));
        return this;
    }
}
