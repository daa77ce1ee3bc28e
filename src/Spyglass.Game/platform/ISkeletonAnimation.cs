namespace Spyglass.Game.Platform;

/// <summary>
/// A skeletal animation runtime's player: plays a named animation of its skeleton on a track.
/// The win screen's stars have "s1", "s2" and "s3".
/// </summary>
public interface ISkeletonAnimation
{
    /// <summary>Starts <paramref name="name"/> on <paramref name="track"/>, replacing what played there; unknown names are logged.</summary>
    void SetAnimation(int track, string name, bool loop);

    /// <summary>The animation last started on track 0, or null.</summary>
    string? CurrentAnimation { get; }
}
