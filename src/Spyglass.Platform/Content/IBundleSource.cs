namespace Spyglass.Platform.Content;

/// <summary>Where bundles come from: a folder or a web server, each with its catalog.</summary>
internal interface IBundleSource
{
    /// <summary>For the log: "folder /x/y" or "http://host/".</summary>
    string Description { get; }

    /// <summary>
    /// The bundle stored under <paramref name="key"/>, already checked against the catalog's size and
    /// SHA-256. Runs on a worker thread; reports its own progress as 0..1.
    /// </summary>
    /// <exception cref="ContentRefusedException">no such key, or the bundle cannot be had or fails its checks</exception>
    Task<byte[]> FetchAsync(string key, Action<float> progress, CancellationToken cancel);
}
