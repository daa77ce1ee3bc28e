using System.Collections;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.Round;

/// <summary>
/// On small findable objects: the margins (layout units) by which the object's invisible tap area is
/// larger than its picture. Disabled in the template; the round enables it for the objects it asks for,
/// and the first start builds the "Button Hit Zone".
/// </summary>
public sealed class ObjectButtonHelper : Behaviour
{
    public const string HitZoneName = "Button Hit Zone";

    public float width;
    public float height;

    protected override void Start() => StartCoroutine(Build());

    private IEnumerator Build()
    {
        // The object's layout size is known after one frame.
        yield return null;
        var size = ((RectTransform)Transform).Rect.Size;
        width += size.X;
        height += size.Y;
        createHitZone();
    }

    public void createHitZone()
    {
        var zone = UiFactory.Create(HitZoneName, Transform);
        var rt = (RectTransform)zone.Transform;
        rt.LocalPosition = System.Numerics.Vector2.Zero;
        rt.LocalScale = System.Numerics.Vector2.One;
        rt.SizeDelta = new System.Numerics.Vector2(width, height);
        zone.AddComponent<EmptyGraphic>();
    }

    /// <summary>A graphic that draws nothing and still catches taps.</summary>
    public sealed class EmptyGraphic : Graphic
    {
        protected override void OnEmit(UiDrawContext draw) { }
    }
}
