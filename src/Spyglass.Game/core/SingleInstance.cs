using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>
/// The rule of the persistent managers: the first instance wins, and a later one removes itself as it
/// wakes. Call first thing in Awake: <c>if (!SingleInstance.Claim(Instance, this)) return; Instance = this;</c>
/// </summary>
public static class SingleInstance
{
    /// <summary>
    /// True when <paramref name="candidate"/> may become the instance. Otherwise destroys it (only the
    /// component, or its whole object when <paramref name="wholeObject"/>) and returns false.
    /// </summary>
    public static bool Claim<T>(T? current, T candidate, bool wholeObject = false) where T : Behaviour
    {
        if (current is null || ReferenceEquals(current, candidate)) return true;
        if (wholeObject) candidate.GameObject.Destroy();
        else candidate.DestroySelf();
        return false;
    }
}
