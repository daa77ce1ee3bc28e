using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Automation;

/// <summary>
/// Kinds for components that do not implement <see cref="IUiTreeElement"/> themselves: the game maps a
/// component type to a description once, at setup. A component's own interface wins over these.
/// </summary>
public sealed class UiTreeDescribers
{
    private readonly List<(Type type, Func<Component, IUiTreeElement> describe)> entries = new();

    /// <summary>The game's describers, made on first use.</summary>
    public static UiTreeDescribers For(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var d = game.GetService<UiTreeDescribers>();
        if (d is null) game.SetService(d = new UiTreeDescribers());
        return d;
    }

    public void Add<T>(Func<T, IUiTreeElement> describe) where T : Component
    {
        ArgumentNullException.ThrowIfNull(describe);
        entries.Add((typeof(T), c => describe((T)c)));
    }

    internal IUiTreeElement? Describe(GameObject go)
    {
        foreach (var component in go.Components)
        {
            if (component.IsDestroyed) continue;
            foreach (var (type, describe) in entries)
                if (type.IsInstanceOfType(component)) return describe(component);
        }
        return null;
    }
}

/// <summary>A fixed description, for describers that build one on the spot.</summary>
public sealed class UiTreeDescription(string kind, bool? interactable = null, Action<UiTreeFields>? fields = null) : IUiTreeElement
{
    public string UiTreeKind => kind;
    public bool? UiTreeInteractable => interactable;
    public void AddUiTreeFields(UiTreeFields f) => fields?.Invoke(f);
}
