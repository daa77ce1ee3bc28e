namespace Spyglass.Platform.Content;

/// <summary>Where bundles come from: a folder or a web server, each with its catalog.</summary>
internal interface IBundleSource
{
    /// <summary>For the log: "folder /x/y" or "http://host/".</summary>
    string Description { get; }

    /// <summary>
    /// The bundle stored under <paramref name="key"/>, checked against the catalog's size and SHA-256,
    /// then opened by <paramref name="open"/> (which checks it from the inside and throws
    /// <see cref="ContentRefusedException"/> when it fails). A source that keeps copies keeps only
    /// bundles that <paramref name="open"/> accepted. Runs on a worker thread; reports its own
    /// progress as 0..1.
    /// </summary>
    /// <exception cref="ContentRefusedException">no such key, or the bundle cannot be had or fails its checks</exception>
    Task<T> FetchAsync<T>(string key, Action<float> progress, Func<byte[], T> open, CancellationToken cancel);
}
