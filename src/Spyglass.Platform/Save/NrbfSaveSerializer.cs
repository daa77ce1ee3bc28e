using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Save;

/// <summary>The save file in MS-NRBF: our own encoder out, the type-free System.Formats.Nrbf decoder in.</summary>
public sealed class NrbfSaveSerializer : ISaveSerializer
{
    public void Serialize(SaveData data, Stream output) => NrbfSaveWriter.Write(data, output);

    public SaveData Deserialize(Stream input) => NrbfSaveReader.Read(input);
}
