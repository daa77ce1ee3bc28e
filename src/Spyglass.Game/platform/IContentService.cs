using Spyglass.Engine.Objects;

namespace Spyglass.Game.Platform;

public enum ContentStatus { None, Succeeded, Failed }

/// <summary>
/// One load started by <see cref="IContentService.LoadTemplateAsync"/>. Read it on the main thread, once
/// per frame; it changes only between frames. Once done it never changes again.
/// </summary>
public interface IContentOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1; reaches 1 when the load succeeds, stays where it was when it fails.</summary>
    float PercentComplete { get; }

    /// <summary><see cref="ContentStatus.None"/> until done.</summary>
    ContentStatus Status { get; }

    /// <summary>The loaded template when the load succeeded, else null.</summary>
    Template? Result { get; }

    /// <summary>Why the load failed, in plain words; null otherwise.</summary>
    string? Error { get; }
}

/// <summary>
/// Downloadable content: object templates stored under a key (the level contents "Sheet_1" … "Sheet_16").
/// Fetching, checking and decoding run on worker threads; textures and the template are made on the
/// frame loop, so a finished operation is only seen done from the next frame on.
/// </summary>
public interface IContentService
{
    /// <summary>Starts loading the template under <paramref name="key"/> and returns at once. Main thread.</summary>
    IContentOperation LoadTemplateAsync(string key);
}
