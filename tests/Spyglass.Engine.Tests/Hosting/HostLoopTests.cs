/*
 * Drives the host loop without a real window and checks what focus, minimising, resizing, closing
 * and quitting do to the game's time, notifications, sound and painting. Many tests start from
 * Game(), which returns a booted host that has already run one frame, together with its listener
 * and sound recorder. They then set window state or queue input and call Step, because a pass of
 * the loop is what picks such changes up. The clock test builds its own HostLoop instead, so that
 * it can set the time by hand.
 */
using System.Numerics;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Hosting;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tests.UI;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.Hosting;

public class HostLoopTests
{
    /// <summary>Writes down the app notifications it hears, and counts its frames.</summary>
    private sealed class AppListener : Behaviour
    {
        public readonly List<string> Heard = new();
        public int Frames;
        protected override void Update() => Frames++;
        protected internal override void OnApplicationPause(bool paused) => Heard.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add($"focus {focused}");
        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    /// <summary>
    /// Boots a one-scene game and runs one step, so callers start with app.Frames at 1 and nothing
    /// in Heard. Both null locals are filled by the callbacks handed to the host, so they are
    /// usable only once the game is up. The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost host, AppListener app, RecordingAudioDevice sound) Game()
    {
        AppListener app = null!;
        RecordingAudioDevice sound = null!;
        var host = new HeadlessHost(g =>
        {
            g.SetService<IAudioDevice>(sound = new RecordingAudioDevice(g));
            g.Scenes.Register(0, "Start", s => app = s.CreateRoot("App").AddComponent<AppListener>());
        });
        host.Boot();
        host.Step();
        return (host, app, sound);
    }

    [Theory]
    [InlineData(false, true)] // the window loses focus: still painted
    [InlineData(true, false)] // minimised: nothing to paint
    public void LeavingTheWindowPausesTheGame_AndComingBackResumesIt(bool minimise, bool repaintedWhileAway)
    {
        var (host, app, sound) = Game();
        using var _ = host;
        // Taken before leaving, as the checks below compare against these values and not against
        // fixed numbers.
        var (frame, time, presented) = (host.Game.Time.FrameCount, host.Game.Time.UnscaledTime, host.Backend.Renderer.Presented);

        // Either way of leaving must give the same notifications and the same pause; the two cases
        // differ only in painting.
        if (minimise) host.Window.IsMinimised = true; else host.Window.IsFocused = false;
        host.Step(30);
        Assert.Equal(["focus False", "pause True"], app.Heard);
        Assert.True(host.Game.IsPaused);
        Assert.False(host.Loop.IsRunning);
        Assert.True(sound.IsPaused);
        Assert.Equal(frame, host.Game.Time.FrameCount);
        Assert.Equal(time, host.Game.Time.UnscaledTime);
        // Thirty paused passes still present 30 times when the window has merely lost focus, and
        // not once when it is minimised.
        Assert.Equal(repaintedWhileAway ? presented + 30 : presented, host.Backend.Renderer.Presented);

        host.ReturnToWindow();
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], app.Heard);
        Assert.False(host.Game.IsPaused);
        Assert.False(sound.IsPaused);
        // Coming back runs exactly one game frame: the count rises by one and app.Frames goes from
        // 1 to 2.
        Assert.Equal(frame + 1, host.Game.Time.FrameCount);
        Assert.Equal(2, app.Frames);
    }

    /// <summary>
    /// The clock reads the local variable now, so time moves only when the test assigns it. The 0.1
    /// given to FrameClock is the longest delta a single frame may report.
    /// </summary>
    [Fact]
    public void APauseIsNoLongFrame_TheClockRestartsWhenTheGameResumes()
    {
        var now = 0.0;
        var game = new GameInstance();
        game.Scenes.Register(0, "Start", _ => { });
        var backend = new HeadlessBackend(540, 960);
        var loop = new HostLoop(game, backend, new FrameClock(0.1f, () => now));
        loop.Attach();
        game.Boot();

        now = 0.016;
        loop.RunPass();
        Assert.Equal(0.016f, game.Time.UnscaledDeltaTime, 4);

        backend.Window.IsFocused = false;
        Assert.Equal(PassResult.Paused, loop.RunPass());
        now = 30; // half a minute away
        loop.RunPass();
        backend.Window.IsFocused = true;
        Assert.Equal(PassResult.Ran, loop.RunPass());
        // The clock starts afresh at 30 on the resuming pass, which therefore has a delta of zero.
        // The pass at 30.02 then measures 0.02 from there.
        Assert.Equal(0f, game.Time.UnscaledDeltaTime, 4);
        now = 30.02;
        loop.RunPass();
        Assert.Equal(0.02f, game.Time.UnscaledDeltaTime, 4);

        now = 31; // a hiccup is clamped
        loop.RunPass();
        Assert.Equal(0.1f, game.Time.UnscaledDeltaTime, 4);
        // Game time is the sum of the reported deltas: 0.016 + 0 + 0.02 + 0.1 = 0.136. Neither the
        // time away nor the clamped part of the hiccup is in it.
        Assert.Equal(0.136f, game.Time.UnscaledTime, 3);
    }

    [Fact]
    public void AResizedWindowReachesTheScreenAndTheCanvasOnTheNextStep()
    {
        Canvas canvas = null!;
        using var host = UiFixture.Host(c => canvas = c);
        host.ResizeWindow(1920, 1080);
        // Still the old width: resizing the window does not touch Screen until a step carries the
        // new size over.
        Assert.Equal(540, host.Game.Screen.Width);
        host.Step();
        Assert.Equal((1920, 1080), (host.Game.Screen.Width, host.Game.Screen.Height));
        Assert.Equal(1080f / 1920f, canvas.ScaleFactor, 3);

        host.Window.DpiScale = 2;
        host.Window.ToggleFullScreen();
        host.Step();
        // A scale of 2 gives 192, so a scale of 1 stands for 96 dpi.
        Assert.Equal(192, host.Game.Screen.Dpi);
        Assert.True(host.Game.Screen.FullScreen);
    }

    /// <summary>
    /// Press and release are queued before a single step, yet a frame that saw both at once could
    /// not tell them apart in order. The queue holds the release back one frame, and the click
    /// counts on that release, not on the press.
    /// </summary>
    [Fact]
    public void AClickWithinOnePollIsAPressThenAReleaseAndClicksOnce()
    {
        Button button = null!;
        using var host = UiFixture.Host(c => button = UiFactory.CreateButton("Play", c.Transform));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = host.ScreenCenterOf(button.GameObject);

        host.Queue.PointerMoved(at);
        host.Queue.PointerButton(true, at);
        host.Queue.PointerButton(false, at);
        host.Step();
        Assert.True(host.Input.PointerPressed);
        Assert.Equal(0, clicks);
        host.Step();
        Assert.True(host.Input.PointerReleased);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void QuittingEndsTheLoopAfterTheQuitCallbacks_AndStepsRunNoMoreFrames()
    {
        var (host, app, _) = Game();
        using var __ = host;
        host.Game.Platform.Quit();
        host.Step(3);
        Assert.True(host.HasEnded);
        Assert.Equal(["quit"], app.Heard);
        Assert.Equal(1, app.Frames);
        // The condition is never met, so RunUntil has to give up with an exception even though the
        // loop has already ended.
        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 1));
    }

    [Fact]
    public void AClosedWindowAsksTheGameFirst_TheSecondCloseOrASignalQuits()
    {
        var (host, app, _) = Game();
        using var __ = host;
        var asked = 0;
        // Returning true keeps the window open. The counter makes the guard true on its first call
        // and false on the second, so the second close goes through.
        host.Game.Platform.CloseGuard = () => ++asked == 1;

        host.Window.CloseRequested = true;
        host.Step(3);
        Assert.False(host.HasEnded);
        // Three steps but one question: a close request is used up when it is handled and is not
        // asked again on later passes.
        Assert.Equal(1, asked);

        host.Window.CloseRequested = true;
        host.Step();
        Assert.True(host.HasEnded);
        Assert.Equal(["quit"], app.Heard);

        var (signalled, heard, _) = Game();
        using var ___ = signalled;
        // This guard would refuse every close, which shows that an interrupt quits without its
        // consent.
        signalled.Game.Platform.CloseGuard = () => true;
        signalled.Window.Interrupted = true;
        signalled.Step();
        Assert.True(signalled.HasEnded);
        Assert.Equal(["quit"], heard.Heard);
    }

    [Fact]
    public void TheSoundDeviceIsTickedOncePerFrame_AndNotWhilePaused()
    {
        var (host, _, sound) = Game();
        using var _ = host;
        var before = sound.Updates;
        host.Step(5);
        host.LeaveWindow();
        host.Step(5);
        // Five running steps add five updates and the five steps after leaving add none.
        Assert.Equal(before + 5, sound.Updates);
    }

    [Fact]
    public void ALoggedErrorFailsTheStepUnlessTheTestExpectsIt()
    {
        var (host, _, _) = Game();
        using var _ = host;
        host.Log.Error("Something broke");
        Assert.Throws<LoggedErrorException>(() => host.Step());
        host.Step(); // reported once

        // The expected text need only be a part of the message: "broke" covers "Something broke
        // again".
        host.ExpectLoggedError("broke");
        host.Log.Error("Something broke again");
        host.Step();
    }

    [Fact]
    public void WebPagesAndTheClipboardGoThroughTheBackend()
    {
        var (host, _, _) = Game();
        using var _ = host;
        Assert.True(host.Game.Platform.OpenURL("https://example.org/privacy"));
        Assert.Equal(["https://example.org/privacy"], host.Backend.WebPages.Opened);
        host.Game.Platform.Clipboard.SetText("copied");
        Assert.Equal("copied", host.Backend.Clipboard.GetText());
    }
}
