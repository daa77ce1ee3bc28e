/*
 * Gives the loading tests a booted, headless game over a content service that each test chooses: a
 * real one on a folder or an address, or ScriptedContent. LoadingGame registers the service and
 * the strings, boots the harness and offers short ways to what is on screen. RunUntilReal serves
 * loads that finish on worker threads, while scripted operations change only when a test sets
 * them, so stepping the host is enough.
 */
using System.Diagnostics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Platform.Localization;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Loading;

/// <summary>The core managers with a content service and the shipped English strings, booted.</summary>
internal sealed class LoadingGame : IDisposable
{
    public LoadingGame(Func<GameInstance, IContentService> content, string? dataPath = null)
    {
        // The content factory needs the GameInstance, which the harness hands to this callback.
        Harness = new CoreGameHarness(dataPath, register: game =>
        {
            Content = content(game);
            game.SetService(Content);
            Strings = StringTables.Load(StringTables.DefaultFolder, game.Log);
            game.SetService<ILocalizationService>(Strings);
        });
        Harness.Boot();
        Host.Step(3);
    }

    public CoreGameHarness Harness { get; }
    public HeadlessHost Host => Harness.Host;
    public GameInstance Game => Harness.Game;
    public GameManager Manager => Harness.Manager;
    public LevelsLoader Loader => Manager.loader!;
    public IContentService Content { get; private set; } = null!;
    public StringTables Strings { get; private set; } = null!;

    /// <summary>The overlay copy on screen, if any.</summary>
    public GameObject? Overlay => Game.Scenes.Get(0)!.RootObjects.FirstOrDefault(g => g.Name == Spyglass.Game.Scenes.LoaderOverlay.Name && !g.IsDestroyed);

    /// <summary>
    /// Null means that there is no live text object, which differs from an empty text on one that
    /// exists.
    /// </summary>
    public string? ShownText => Loader.progressText is { IsDestroyed: false } t ? t.Value : null;

    public string Message(string entry) => Strings.GetLocalizedString(Loader.ProgressTableRef, entry)!;

    /// <summary>Steps frames until <paramref name="condition"/> holds, allowing worker threads real time to finish.</summary>
    public void RunUntilReal(Func<bool> condition, double seconds = 15, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is checked between frames, so it cannot interrupt a step that blocks.
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"not reached within {seconds} s of real time");
            Host.Step();
            eachFrame?.Invoke();
            // The condition is asked again so that no sleep follows once it holds. It can
            // therefore run twice per frame and should have no side effects.
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The content service goes before the game it was built on; ScriptedContent is not disposable,
    /// so the cast passes over it.
    /// </summary>
    public void Dispose()
    {
        (Content as IDisposable)?.Dispose();
        Harness.Dispose();
    }
}

/// <summary>A content service whose operations the test drives by hand.</summary>
internal sealed class ScriptedContent : IContentService
{
    public List<string> Requested { get; } = new();
    /// <summary>
    /// Called at the moment of the request, so it must be set before the load starts. The default
    /// operation stays pending until the test ends it.
    /// </summary>
    public Func<string, ScriptedOperation> Next { get; set; } = _ => new ScriptedOperation();
    public ScriptedOperation? Last { get; private set; }

    public IContentOperation LoadTemplateAsync(string key)
    {
        Requested.Add(key);
        return Last = Next(key);
    }
}

internal sealed class ScriptedOperation : IContentOperation
{
    public bool IsDone { get; set; }
    public float PercentComplete { get; set; }
    public ContentStatus Status { get; set; }
    public Template? Result { get; set; }
    public string? Error { get; set; }

    public static readonly Template Sheet = new("Sheet", _ => { });

    public ScriptedOperation Succeed(Template? template = null)
    {
        (IsDone, Status, Result, PercentComplete) = (true, ContentStatus.Succeeded, template ?? Sheet, 1);
        return this;
    }

    /// <summary>
    /// Progress and result keep their values, so a load that fails at 0.3 still reads 0.3.
    /// </summary>
    public ScriptedOperation Fail()
    {
        (IsDone, Status, Error) = (true, ContentStatus.Failed, "scripted failure");
        return this;
    }
}
