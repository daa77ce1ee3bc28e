namespace Spyglass.Game.Core;

/// <summary>Where the player's record lives. Called on the main thread only.</summary>
public interface ISaveStore
{
    /// <summary>The stored record, or null when there is none or it could not be read (the reason is logged).</summary>
    SaveData? Load();

    /// <summary>Stores the whole record. Input/output errors pass to the caller; an unencodable record is logged.</summary>
    void Save(SaveData data);
}
