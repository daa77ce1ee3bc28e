namespace Spyglass.Platform.Content;

/// <summary>
/// Content that cannot be used: a missing key, a bundle that fails its checks, a broken download. Thrown
/// and caught inside the content service only; the operation fails with <see cref="Exception.Message"/>.
/// </summary>
internal sealed class ContentRefusedException(string reason, Exception? inner = null) : Exception(reason, inner);
