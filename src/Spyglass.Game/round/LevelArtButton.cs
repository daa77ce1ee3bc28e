using System.Collections;
using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Events;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// Makes the level's art navigable: the art keeps its picture's proportions, the round's scroll view
/// pans it, two fingers (or the wheel, about the cursor) zoom it between 1× and 2×, and a tap on the art
/// beside the objects is a wrong tap. The first finished zoom advances the round's tutorial.
/// </summary>
public sealed class LevelArtButton : Behaviour, IPointerClickHandler, IScrollHandler
{
    public const float MinZoom = 1;
    public const float MaxZoom = 2;
    public const float MoveThreshold = 2.5f;

    /// <summary>Zoom change per wheel notch.</summary>
    public const float WheelStep = 0.1f;

    /// <summary>A wheel pause this long ends a zoom (what lifting the fingers is to a pinch).</summary>
    public const float WheelZoomEnd = 0.3f;

    public UIGameManager? m_UI;
    public ScrollRect? scroller;
    public RectTransform? content;
    public RectTransform _transform = null!;
    public float aspectRatio = 1;
    public bool zoomed;

    private double lastWheelZoom = -1;

    protected override void Awake()
    {
        m_UI = Game.FindObjectOfType<UIGameManager>();
        _transform = (RectTransform)Transform;
        content = Transform.Parent as RectTransform;
        scroller = content?.Parent?.GameObject.GetComponent<ScrollRect>();
        if (scroller is not null) scroller.Content = content;
        if (GameObject.GetComponent<Image>()?.Sprite is { } sprite && sprite.Width > 0)
            aspectRatio = sprite.Height / (float)sprite.Width;
    }

    protected override void Start() => StartCoroutine(SizeAfterFirstFrame());

    private IEnumerator SizeAfterFirstFrame()
    {
        yield return new WaitForEndOfFrame();
        var width = _transform.Rect.Height / aspectRatio;
        _transform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        content?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The clock must run: a tap behind a panel or during the tutorial costs nothing.
        if (GameManager.Instance?.gameState is not { GameStarted: true }) return;
        m_UI?.WrongClick();
    }

    /// <summary>The wheel over the art zooms it about the cursor (a covered art gets no wheel).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.ScrollDelta.Y == 0) return;
        ZoomAbout(eventData.ScrollDelta.Y * WheelStep, eventData.Position);
        lastWheelZoom = Time.UnscaledTime;
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (zoomed && input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            CheckZoomTutorial();
            zoomed = false;
        }
        if (lastWheelZoom >= 0 && Time.UnscaledTime - lastWheelZoom >= WheelZoomEnd)
        {
            lastWheelZoom = -1;
            CheckZoomTutorial();
            zoomed = false;
        }

        if (scroller is null) return;
        if (input.TouchCount == 2)
        {
            scroller.Horizontal = false;
            scroller.Vertical = false;
            var t0 = input.GetTouch(0);
            var t1 = input.GetTouch(1);
            if (t0.DeltaPosition.Length() < MoveThreshold || t1.DeltaPosition.Length() < MoveThreshold) return;
            var previous = ((t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition)).Length();
            var current = (t0.Position - t1.Position).Length();
            Zoom((current - previous) * (GameManager.Instance?.zoomSpeed ?? 0.002f));
            scroller.Horizontal = true;
            scroller.Vertical = true;
        }
        else if (!scroller.Horizontal)
        {
            scroller.Horizontal = true;
            scroller.Vertical = true;
        }
    }

    /// <summary>Changes the zoom by <paramref name="zoomValue"/>, about the content's own pivot.</summary>
    public void Zoom(float zoomValue)
    {
        if (content is null) return;
        var s = Math.Clamp(content.LocalScale.X + zoomValue, MinZoom, MaxZoom);
        content.LocalScale = new Vector2(s, s);
        zoomed = true;
    }

    /// <summary>Changes the zoom keeping the art's point under <paramref name="screenPoint"/> in place.</summary>
    public void ZoomAbout(float zoomValue, Vector2 screenPoint)
    {
        if (content is null || content.Canvas is not { } canvas) return;
        var world = canvas.ScreenToWorld(screenPoint);
        var before = content.InverseTransformPoint(world);
        Zoom(zoomValue);
        var after = content.TransformPoint(before);
        content.AnchoredPosition -= (after - world) / (content.Parent?.LossyScale ?? Vector2.One);
    }

    /// <summary>Ends the zoom step of the tutorial, once per device, and only while that step is shown.</summary>
    public void CheckZoomTutorial()
    {
        var prefs = Game.Prefs;
        if (prefs.HasKey(PrefKeys.ZoomTutorial)) return;
        if (Game.FindObjectOfType<LevelController>() is not { tutorialStep: LevelController.ZoomStep } controller) return;
        prefs.SetInt(PrefKeys.ZoomTutorial, 1);
        controller.tutorialStep += 1;
        controller.TutorialSteps(controller.tutorialStep);
    }
}
