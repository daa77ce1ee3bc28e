namespace Spyglass.Game.Core;

/// <summary>Where the player's record lives. Called on the main thread only.</summary>
public interface ISaveStore
{
    /// <summary>The stored record, or null when there is none or it could not be read (the reason is logged).</summary>
    SaveData? Load();

    /// <summary>Stores the whole record. Input/output errors pass to the caller; an unencodable record is logged.</summary>
    void Save(SaveData data);

    /// <summary>
    /// True once a save file that could not be read could not be set aside either: it stays in place,
    /// untouched, and <see cref="Save"/> writes nothing for the rest of the run.
    /// </summary>
    bool IsHoldingUnreadableSave { get; }
}
