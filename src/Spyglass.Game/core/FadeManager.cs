using System.Collections;
using Spyglass.Engine;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.Core;

/// <summary>
/// The full-screen fade above every scene. Fades are linear in time on the frame clock; while the screen
/// is covered (and during a fade) input is blocked.
/// </summary>
public sealed class FadeManager : Behaviour
{
    public static FadeManager? Instance;

    /// <summary>The full-screen layer whose opacity is animated and which blocks input while covered.</summary>
    public CanvasGroup? _canvasGroup;

    /// <summary>The picture in that layer; black unless a fade asks for another colour.</summary>
    public Image? fadeScreen;

    private Coroutine? running;

    /// <summary>Opacity of the cover, 0 (clear) to 1 (covered).</summary>
    public float Opacity { get; private set; }

    /// <summary>Whether the cover catches all input.</summary>
    public bool BlocksInput { get; private set; }

    public Color CoverColor { get; private set; } = Color.Black;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
        // The app opens covered: the first screen fades in, so nothing flashes before that fade starts.
        BlocksInput = true;
        Set(1);
    }

    /// <summary>Reveals the screen from full cover to clear over <paramref name="time"/> seconds.</summary>
    public void FadeIn(float time, Color? fColor = null, Action? callback = null) => Run(FadeInRoutine(time, fColor, callback));

    /// <summary>Covers the screen from clear to full over <paramref name="time"/> seconds; input stays blocked until the next fade-in.</summary>
    public void FadeOut(float time, Color? fColor = null, Action? callback = null) => Run(FadeOutRoutine(time, fColor, callback));

    private void Run(IEnumerator routine)
    {
        if (running is not null) StopCoroutine(running);
        running = StartCoroutine(routine);
    }

    private IEnumerator FadeInRoutine(float time, Color? fColor, Action? callback)
    {
        if (fColor is { } c) CoverColor = c;
        BlocksInput = true;
        var p = 0f;
        Set(1 - p);
        while (true)
        {
            yield return null;
            p += Time.DeltaTime / time;
            if (p >= 1 || float.IsNaN(p))
            {
                BlocksInput = false;
                Set(0);
                running = null;
                callback?.Invoke();
                yield break;
            }
            Set(1 - p);
        }
    }

    private IEnumerator FadeOutRoutine(float time, Color? fColor, Action? callback)
    {
        if (fColor is { } c) CoverColor = c;
        BlocksInput = true;
        var p = 0f;
        Set(p);
        while (true)
        {
            yield return null;
            p += Time.DeltaTime / time;
            if (p >= 1 || float.IsNaN(p))
            {
                Set(1);
                running = null;
                callback?.Invoke();
                yield break;
            }
            Set(p);
        }
    }

    private void Set(float opacity)
    {
        Opacity = opacity;
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = opacity;
            _canvasGroup.BlocksRaycasts = BlocksInput;
        }
        if (fadeScreen is not null)
        {
            fadeScreen.Color = CoverColor;
            fadeScreen.RaycastTarget = BlocksInput;
        }
    }
}
