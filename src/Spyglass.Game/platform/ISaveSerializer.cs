using System.Runtime.Serialization;
using Spyglass.Game.Core;

namespace Spyglass.Game.Platform;

/// <summary>
/// Turns the save record into the bytes of "Player.dat" and back. Implementations never load a type
/// named by the file. Not thread-safe; the game saves and loads on the main thread.
/// </summary>
public interface ISaveSerializer
{
    /// <summary>
    /// Writes the whole record from the stream's position. Throws <see cref="SerializationException"/>
    /// when the record cannot be encoded; stream errors pass through as they are.
    /// </summary>
    void Serialize(SaveData data, Stream output);

    /// <summary>
    /// Reads one record and stops at its end record, so anything after it is never read. Throws
    /// <see cref="SerializationException"/>, with a message fit for the log, for anything that is not
    /// a well-formed save record (torn, foreign, wrongly typed or impossibly sized).
    /// </summary>
    SaveData Deserialize(Stream input);
}
