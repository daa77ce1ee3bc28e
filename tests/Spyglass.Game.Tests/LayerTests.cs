using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Save;

namespace Spyglass.Game.Tests;

/// <summary>
/// The layers as the compiled assemblies see them: the game reaches files, the network and the save
/// format only through its platform interfaces; the implementations live in Spyglass.Platform.
/// </summary>
public class LayerTests
{
    [Theory]
    [InlineData("System.Formats.Nrbf")]
    [InlineData("System.Net.Http")]
    [InlineData("Raylib-cs")]
    public void TheGameDoesNotUse(string assembly) =>
        Assert.DoesNotContain(typeof(GameManager).Assembly.GetReferencedAssemblies(), a => a.Name == assembly);

    [Fact]
    public void ThePlatformLayersDoNotUseRaylib() =>
        Assert.DoesNotContain(typeof(NrbfSaveSerializer).Assembly.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");

    [Fact]
    public void TheGamesPlatformFolderHoldsNoImplementationOfItsInterfaces()
    {
        var types = typeof(IContentService).Assembly.GetTypes().Where(t => t.Namespace == typeof(IContentService).Namespace).ToList();
        var kinds = types.Where(t => t.IsInterface).ToList();
        Assert.Contains(typeof(ISaveSerializer), kinds);
        var implementations = types.Where(t => !t.IsInterface && kinds.Any(k => k.IsAssignableFrom(t))).Select(t => t.Name);
        Assert.Empty(implementations);
    }
}
