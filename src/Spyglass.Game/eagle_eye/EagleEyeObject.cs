using Spyglass.Engine.Resources;

namespace Spyglass.Game.EagleEye;

/// <summary>One picture set of the odd-one-out grid: the pictures of one subject, any two of which differ.</summary>
public sealed class EagleEyeObject
{
    public string Name = "";
    public List<Sprite> ItemImages = [];
}
