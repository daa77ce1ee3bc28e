namespace Spyglass.Engine.Resources;

/// <summary>A font by file and face; the backend builds atlases per pixel size.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string path, FontAsset? bold = null)
    {
        Name = name;
        Path = path;
        Bold = bold;
    }

    public string Name { get; }

    /// <summary>The TTF file.</summary>
    public string Path { get; }

    /// <summary>The bold face of the same family, if there is one (else bold is drawn by the backend's fallback).</summary>
    public FontAsset? Bold { get; }

    public override string ToString() => Name;
}
