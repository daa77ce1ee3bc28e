using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.World;

namespace Spyglass.Game.Map;

/// <summary>The dashed trail along the road: one line point per child of the road's object, in child order.</summary>
public sealed class MapRoad : Behaviour
{
    /// <summary>The trail's texture: one dash, repeated once per segment.</summary>
    public Sprite? lineMaterial;

    public int sortingOrder = 1;

    protected override void Start() => DrawLine();

    public void DrawLine()
    {
        var line = GameObject.AddComponent(new LineRenderer
        {
            Sprite = lineMaterial,
            Width = 8,
            CornerVertices = 45,
            TextureMode = LineTextureMode.RepeatPerSegment,
            Color = new Color(0, 0, 0, 150 / 255f),
            SortingOrder = sortingOrder,
        });
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) line.AddPosition(t.GetChild(i).Position);
    }
}
