using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Input;
using Spyglass.Engine.Tweening;
using Spyglass.Game.Core;

namespace Spyglass.Game.Map;

/// <summary>Scrolling the map: drag with a coast after release, and on the desktop the wheel and keys.</summary>
public sealed partial class LevelSelectController
{
    /// <summary>A drag over the whole screen height scrolls this many world units.</summary>
    public const float DragRange = 500;

    public const float MaxVelocity = 2.2f;

    /// <summary>The coast is in world units per frame at this rate; other rates scale it by their frame time.</summary>
    public const float ReferenceFrameRate = 60;

    /// <summary>World units per wheel notch and per arrow key.</summary>
    public const float WheelStep = 60;

    private bool pressIgnored;

    public void UpdateTouchInput()
    {
        var input = Game.Input;
        if (input.PointerPressed)
        {
            // A press in a window above the map (store, pop-up) belongs to that window.
            pressIgnored = IsOverAnotherScreen(input.PointerPosition);
            if (!pressIgnored) TouchBegan(ToVector3(input.PointerPosition));
            MouseLastPosition = input.PointerPosition;
        }
        else if (input.PointerHeld)
        {
            if (input.PointerPosition != MouseLastPosition)
            {
                if (!pressIgnored) TouchMoved(ToVector3(input.PointerPosition));
                MouseLastPosition = input.PointerPosition;
            }
        }
        else if (input.PointerReleased)
        {
            if (!pressIgnored) TouchEnded(ToVector3(input.PointerPosition));
            pressIgnored = false;
        }
        else
        {
            UpdateCamMovement();
            foreach (var touch in input.Touches)
            {
                switch (touch.Phase)
                {
                    case TouchPhase.Began: TouchBegan(ToVector3(touch.Position)); return;
                    case TouchPhase.Moved: TouchMoved(ToVector3(touch.Position)); return;
                    case TouchPhase.Ended: TouchEnded(ToVector3(touch.Position)); return;
                    case TouchPhase.Canceled: TouchCanceled(ToVector3(touch.Position)); return;
                }
            }
        }
    }

    private static Vector3 ToVector3(Vector2 screen) => new(screen, 0);

    public void TouchBegan(Vector3 position)
    {
        MouseStartPosY = position.Y;
        CamStartPosY = CamY;
        isSwiping = true;
    }

    public void TouchMoved(Vector3 position)
    {
        // The map follows the finger (screen y grows downwards): drawing it down brings the later levels above into view.
        var target = CamStartPosY + (position.Y - MouseStartPosY) / Game.Screen.Height * DragRange;
        target = Clamp(target, minCam, maxAllowedCam);
        CamY = MoveTowards(CamY, target, DragRange);
    }

    public void TouchEnded(Vector3 position)
    {
        isSwiping = false;
        var d = CamY - CamStartPosY;
        velocity = MathF.Abs(d) > 1 ? (d > 0 ? MaxVelocity : -MaxVelocity) : 0;
    }

    /// <summary>The coast after a drag: it dies out within 0.44 s and goes as far at any frame rate.</summary>
    public void UpdateCamMovement()
    {
        if (isSwiping) return;
        var dt = Game.Time.DeltaTime;
        var a = dt * 5;
        velocity = velocity > 0 ? Clamp(velocity - a, 0, MaxVelocity) : Clamp(velocity + a, -MaxVelocity, 0);
        if (velocity == 0) return;
        CamY = Clamp(CamY + velocity * dt * ReferenceFrameRate, minCam, maxAllowedCam);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Whether what lies under the pointer belongs to a screen opened above the map.</summary>
    private bool IsOverAnotherScreen(Vector2 screen)
    {
        var hit = Game.GetService<EventSystem>()?.Raycast(screen);
        return hit is { } h && h.GameObject.Scene.LoadOrder > Scene.LoadOrder;
    }

    /// <summary>Nothing is open above the map (a pop-up or the store takes the keys while it is). Esc is the
    /// game's back key, which presses the map's home button.</summary>
    private bool IsTopScreen => Game.Scenes.LastLoaded == Scene;

    private void UpdateDesktopInput()
    {
        var input = Game.Input;
        if (input.WheelDelta != 0 && !isSwiping && !IsOverAnotherScreen(input.PointerPosition))
            ScrollBy(input.WheelDelta * WheelStep, 0);
        if (!IsTopScreen || IsOpening) return;
        if (input.GetKeyDown(Key.Up)) ScrollBy(WheelStep, 0.15f);
        if (input.GetKeyDown(Key.Down)) ScrollBy(-WheelStep, 0.15f);
        var page = (cam?.OrthographicSize ?? InitialSize) * 1.6f;
        if (input.GetKeyDown(Key.PageUp)) ScrollBy(page, 0.3f);
        if (input.GetKeyDown(Key.PageDown)) ScrollBy(-page, 0.3f);
        if (input.GetKeyDown(Key.Home)) ScrollTo(FocusY, 0.4f);
        if (input.GetKeyDown(Key.Enter)) PlayNext();
    }

    private float scrollTarget = float.NaN;

    /// <summary>Scrolls by a world distance within the same bounds as a drag; keys ease there, the wheel jumps.</summary>
    private void ScrollBy(float distance, float seconds)
    {
        var from = float.IsNaN(scrollTarget) ? CamY : scrollTarget;
        ScrollTo(from + distance, seconds);
    }

    private void ScrollTo(float y, float seconds)
    {
        velocity = 0;
        Transform.DOKill();
        var target = Clamp(y, minCam, maxAllowedCam);
        if (seconds <= 0)
        {
            CamY = target;
            scrollTarget = float.NaN;
            return;
        }
        scrollTarget = target;
        Transform.DOMoveY(target, seconds).SetEase(Ease.OutCubic).OnComplete(() => scrollTarget = float.NaN);
    }

    /// <summary>Enter: the player's next step (the level, or the chest that waits before it).</summary>
    public void PlayNext()
    {
        if (levelButtonGroup is null || ChildCount == 0) return;
        var button = levelButtonGroup.Transform.GetChild(AvatarIndex).GameObject.GetComponent<LevelButton>();
        if (button is { isUnlocked: true }) button.SelectLevel();
    }
}
