using System.Collections;
using System.Globalization;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Game.Scenes;

namespace Spyglass.Game.Core;

/// <summary>
/// Maps a level number to its content key and loads that level content with a progress overlay. The
/// content comes from the game's <see cref="IContentService"/>; the failure messages from its
/// <see cref="ILocalizationService"/>.
/// </summary>
public sealed class LevelsLoader : Behaviour
{
    /// <summary>The overlay; the progress text sits at child path 1, 1, 0, its parent carries the message binding.</summary>
    public Template? LoaderCanvas;

    /// <summary>The progress text of the overlay copy shown last.</summary>
    public Text? progressText;

    /// <summary>Content key → the level numbers it serves, in lookup order.</summary>
    public readonly Dictionary<string, List<int>> LevelNumberToName = new();

    public string ProgressTableRef = "Loader";
    public string ProgressMoreLevelsKey = "MoreLevels";
    public string ProgressFailKey = "LoadFailed";

    protected override void Awake()
    {
        LevelNumberToName["Sheet_1"] = [1, 25, 34, 51, 59];
        LevelNumberToName["Sheet_2"] = [2, 29, 62, 65, 67];
        LevelNumberToName["Sheet_3"] = [3, 20, 56, 66, 70];
        LevelNumberToName["Sheet_4"] = [4, 19, 28, 37, 69];
        LevelNumberToName["Sheet_5"] = [5, 38, 48, 50, 74];
        LevelNumberToName["Sheet_6"] = [46, 49, 71, 75, 76];
        LevelNumberToName["Sheet_7"] = [7, 31, 40, 68, 73];
        LevelNumberToName["Sheet_8"] = [8, 41, 54, 61, 63];
        LevelNumberToName["Sheet_9"] = [9, 14, 23, 42, 72];
        LevelNumberToName["Sheet_10"] = [10, 12, 18, 21, 57];
        LevelNumberToName["Sheet_11"] = [11, 22, 30, 44, 55];
        LevelNumberToName["Sheet_12"] = [24, 27, 32, 43, 53];
        LevelNumberToName["Sheet_13"] = [13, 15, 17, 35, 39];
        LevelNumberToName["Sheet_14"] = [16, 26, 33, 36, 58];
        LevelNumberToName["Sheet_15"] = [45, 47, 52, 60, 64];
        LevelNumberToName["Sheet_16"] = [6];
        // The start scene normally sets it; without one the game still has its loading panel.
        LoaderCanvas ??= LoaderOverlay.Create();
    }

    /// <summary>The key whose list holds <paramref name="level"/> (the last one that does), or "" when none.</summary>
    public string KeyFor(int level)
    {
        var key = "";
        foreach (var (name, levels) in LevelNumberToName)
            foreach (var n in levels)
                if (n == level) key = name;
        return key;
    }

    /// <summary>"the game has levels 1–76": what a player may ask for, in words.</summary>
    public string LevelRange()
    {
        var all = LevelNumberToName.Values.SelectMany(l => l).Distinct().Order().ToList();
        if (all.Count == 0) return "the game has no levels";
        var contiguous = all[^1] - all[0] + 1 == all.Count;
        return contiguous ? $"the game has levels {all[0]}–{all[^1]}" : $"the game has levels {string.Join(", ", all)}";
    }

    /// <summary>"46%.." for 0.46: the fraction to two decimals (ties to even), as a percentage.</summary>
    public static string ProgressText(float fraction) =>
        string.Format(CultureInfo.InvariantCulture, "{0:G15}%..", Math.Round(fraction, 2, MidpointRounding.ToEven) * 100);

    /// <summary>
    /// Starts loading the content of <paramref name="level"/> and returns. <paramref name="SuccessCallback"/>
    /// is called only when the content is ready (then <c>GameManager.Instance.loadedLevelTest</c> holds it);
    /// a failure shows its message for a moment and changes nothing else.
    /// </summary>
    public void DownloadAndLoadLevel(int level, Action? SuccessCallback)
    {
        loads++;
        StartCoroutine(Load(level, SuccessCallback));
    }

    /// <summary>A load is under way (from its start until its success callback or the end of its failure message).</summary>
    public bool IsLoading => loads > 0;

    private int loads;

    private IEnumerator Load(int level, Action? SuccessCallback)
    {
        var key = KeyFor(level);

        // The worker starts first: building the overlay is main-thread work it need not wait for.
        IContentOperation operation;
        if (Game.GetService<IContentService>() is { } service) operation = service.LoadTemplateAsync(key);
        else
        {
            Game.Log.Error($"No content service is installed: level {level} cannot be loaded");
            operation = NoService.Instance;
        }

        var overlay = LoaderCanvas!.Instantiate(Transform);
        overlay.Transform.SetParent(null, worldPositionStays: false); // its own root, above the screens
        progressText = overlay.Transform.GetChild(1).GetChild(1).GetChild(0).GameObject.GetComponent<Text>();

        while (!operation.IsDone)
        {
            progressText!.Value = ProgressText(operation.PercentComplete);
            yield return null;
        }

        if (operation.Status == ContentStatus.Succeeded)
        {
            GameManager.Instance!.loadedLevelTest = operation.Result;
            Game.Destroy(overlay);
            loads--;
            SuccessCallback?.Invoke();
            yield break;
        }

        var message = progressText!.Transform.Parent!.GameObject.GetComponent<LocalizeStringEvent>()!;
        if (level > Game.Prefs.GetInt(PrefKeys.MaxLevel, PrefKeys.Defaults.MaxLevel))
        {
            message.SetReference(ProgressTableRef, ProgressMoreLevelsKey);
            yield return new WaitForSecondsRealtime(2);
        }
        else
        {
            message.SetReference(ProgressTableRef, ProgressFailKey);
            yield return new WaitForSecondsRealtime(1);
        }
        Game.Destroy(overlay);
        loads--;
    }

    /// <summary>What a load is without a content service: failed at once.</summary>
    private sealed class NoService : IContentOperation
    {
        public static readonly NoService Instance = new();
        public bool IsDone => true;
        public float PercentComplete => 0;
        public ContentStatus Status => ContentStatus.Failed;
        public Template? Result => null;
        public string Error => "no content service is installed";
    }
}
