using System.Collections;
using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>
/// A label that scrolls right to left for ever, a marquee. <see cref="SetText"/> measures each new text;
/// a text set while the marquee is hidden is kept and measured when it shows, and every showing starts
/// the pass again.
/// </summary>
public sealed class TextInfiniteScroll : Behaviour
{
    public float scrollSpeed = 5;
    public float scrollPos, startPos, endPos;

    private Text? _textToScroll;
    private RectTransform? _textToScrollTransform;
    private string? pendingText;
    private Coroutine? measuring;

    protected override void Awake()
    {
        _textToScroll = GetComponent<Text>();
        _textToScrollTransform = Transform as RectTransform;
    }

    protected override void OnEnable()
    {
        scrollPos = startPos;
        if (pendingText is not null) measuring = StartCoroutine(Measure(pendingText));
    }

    protected override void Update()
    {
        if (_textToScrollTransform is null) return;
        if (scrollPos <= endPos) scrollPos = startPos;
        _textToScrollTransform.AnchoredPosition = new Vector2(scrollPos, 0);
        scrollPos -= scrollSpeed * Time.DeltaTime;
    }

    public void SetText(string text)
    {
        pendingText = text;
        if (!IsActiveAndEnabled) return;
        StopCoroutine(measuring);
        measuring = StartCoroutine(Measure(text));
    }

    private IEnumerator Measure(string text)
    {
        if (_textToScroll is null || _textToScrollTransform is null) yield break;
        _textToScroll.Value = text;
        yield return null;
        yield return null; // the label's size follows its text by now
        var width = _textToScrollTransform.Rect.Width;
        startPos = width / 2;
        yield return null;
        scrollPos = startPos;
        var parentWidth = _textToScrollTransform.Parent is RectTransform parent ? parent.Rect.Width : 0;
        endPos = -(parentWidth + width / 2);
        pendingText = null;
        measuring = null;
    }
}
