using System.Runtime.Serialization;
using Spyglass.Game.Tests.Core;
using Spyglass.Game.Tests.Core.Peer;
using Spyglass.Platform.Save;
using Spyglass.Testing.Fuzzing;
using Xunit.Abstractions;

namespace Spyglass.Game.Tests.Fuzz;

/// <summary>
/// Mutated save streams straight into the reader, in-process: each one either decodes or is refused
/// with a <see cref="SerializationException"/>; nothing else escapes, none takes long, and none
/// allocates more than a small multiple of its own size.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    private static List<byte[]> Seeds()
    {
        var seeds = new List<byte[]> { StandardFormatter.Serialize(Shape.ValidSaveData()) };
        foreach (string name in SaveSamples.Names) seeds.Add(SaveFormatTests.Encode(SaveSamples.Get(name)));
        foreach (string name in CraftedSaves.Names) seeds.Add(CraftedSaves.Get(name));
        return seeds;
    }

    [Fact]
    public void Mutated_saves_decode_or_are_refused_and_nothing_else_escapes()
    {
        var serializer = new NrbfSaveSerializer();
        var report = FuzzLoop.Run("save", Seeds(), input => serializer.Deserialize(new MemoryStream(input, writable: false)),
            e => e is SerializationException);
        output.WriteLine(report.ToString());
        Assert.True(report.Inputs > 100);
    }
}
