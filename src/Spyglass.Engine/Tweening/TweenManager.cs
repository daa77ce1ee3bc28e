using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tweening;

/// <summary>Runs the tweens of one game instance; ticked after coroutines, before LateUpdate.</summary>
public sealed class TweenManager
{
    internal TweenManager(GameInstance game) => Game = game;

    internal GameInstance Game { get; }

    /// <summary>Advances every running tween by this frame's time.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>Kills every tween whose target is <paramref name="go"/> or one of its components (without completing).</summary>
    public void KillAllOf(GameObject go) { }
}
