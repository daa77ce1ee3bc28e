namespace Spyglass.Desktop.Tests;

/// <summary>
/// The player's build compiled ahead of time, against the dev build: the same screens at the same frames,
/// and a save and settings written by one are read by the other.
/// </summary>
public sealed class NativeBuildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-native-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static string Native => PlayerBuild.Get().Executable;

    // Each seeded: the bonus round picks its pictures and the coin reward its coins' flight at random.
    public static TheoryData<string, string, string?> Screens => new()
    {
        { "splash", "--seed 1 --after-frames 60", null },
        { "menu", "--seed 1 --after-frames 400", null },
        { "round", "--play 3 --seed 1 --after-frames 240", null },
        { "map", "--open 02_MAP --seed 1 --after-frames 300", null },
        { "settings in Arabic", "--open Settings --seed 1 --after-frames 90", "ar_EG.UTF-8" },
        { "store", "--open 01_Store --seed 1 --after-frames 90", null },
        { "hearts window", "--open PopUp:Hearts --seed 1 --after-frames 90", null },
        { "album", "--open Collection --seed 1 --after-frames 90", null },
        { "ranks", "--open Leaderboard --seed 1 --after-frames 90", null },
        { "eagle eye", "--open EagleEye --seed 1 --after-frames 90", null },
        { "coin reward", "--open CoinReward --seed 1 --after-frames 90", null },
    };

    [NativeBuildTheory]
    [MemberData(nameof(Screens))]
    public void A_screen_of_the_native_build_looks_as_in_the_dev_build(string screen, string flags, string? language)
    {
        var environment = new Dictionary<string, string> { ["LANG"] = language ?? "C.UTF-8" };
        Png Shot(string build, string executable)
        {
            var shot = Path.Combine(folder, build + ".png");
            var run = WindowRun.RunGame($"--data-dir '{Path.Combine(folder, build)}' --screenshot '{shot}' {flags}", executable, environment);
            Assert.True(run.ExitCode == 0, $"{build} build, {screen}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            return new Png(shot);
        }
        var native = Shot("native", Native);
        var dev = Shot("dev", WindowRun.GameApp);

        // Timing may move an animation by a frame (the tutorial hand in a round): a few pixels, never a screen's worth.
        var differing = native.DifferingPixels(dev, tolerance: 26);
        var limit = native.Width * native.Height / 200;
        if (differing > limit)
        {
            var kept = Directory.CreateTempSubdirectory("spyglass-native-diff-").FullName;
            File.Copy(Path.Combine(folder, "native.png"), Path.Combine(kept, "native.png"));
            File.Copy(Path.Combine(folder, "dev.png"), Path.Combine(kept, "dev.png"));
            Assert.Fail($"{screen}: {differing} pixels differ between the native and the dev build (at most {limit}); both are in {kept}");
        }
    }

    [NativeBuildFact(needsXdotool: true)]
    public void A_save_and_a_language_set_in_one_build_are_read_by_the_other()
    {
        var data = Path.Combine(folder, "data");
        var json = Path.Combine(folder, "save.json");
        var save = GameWindow.StartingSave();
        save["Coins"] = 777;
        File.WriteAllText(json, save.ToJsonString());
        var written = WindowRun.RunGame($"--data-dir '{data}' --write-save '{json}'", WindowRun.GameApp);
        Assert.True(written.ExitCode == 0, written.Errors);

        // The native game plays on the dev build's record, switches to Arabic and quits as a desktop asks it to.
        const string arabic = "العربية"; // the tree gives texts in logical order, unshaped
        using (var w = GameWindow.Start($"--data-dir '{data}' --open Settings", executable: Native))
        {
            var tree = w.WaitFor(t => t.Has("ChangeLanguage_Next"));
            Assert.Equal(777, tree.StateInt("coins"));
            var next = LanguageName(tree);
            // Next steps through the languages and around: a press lost (or doubled) on a busy machine only means more presses.
            for (var i = 0; i < 30 && next != arabic; i++)
            {
                var before = next;
                try { next = LanguageName(w.Click(w.Steady("ChangeLanguage_Next"), t => LanguageName(t) != before, 5)); }
                catch (TimeoutException) { }
            }
            Assert.Equal(arabic, next);
            Assert.Equal(0, w.Stop());
        }

        // The dev build finds both: the record as the native game left it, and the language.
        var printed = WindowRun.RunGame($"--print-save '{Path.Combine(data, "Player.dat")}'", WindowRun.GameApp);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        Assert.Matches("\"Coins\": *777", printed.Output);
        using (var w = GameWindow.Start($"--data-dir '{data}' --open Settings", executable: WindowRun.GameApp))
            Assert.Equal(arabic, LanguageName(w.WaitFor(t => t.Has("ChangeLanguage_Next") && LanguageName(t) == arabic)));

        // And the other way: a record the native build writes is the dev build's to read.
        save["Coins"] = 555;
        File.WriteAllText(json, save.ToJsonString());
        var other = Path.Combine(folder, "other");
        Assert.Equal(0, WindowRun.RunGame($"--data-dir '{other}' --write-save '{json}'", Native).ExitCode);
        Assert.Matches("\"Coins\": *555", WindowRun.RunGame($"--print-save '{Path.Combine(other, "Player.dat")}'", WindowRun.GameApp).Output);
    }

    [NativeBuildFact]
    public void The_native_build_is_one_executable_without_managed_assemblies()
    {
        var build = PlayerBuild.Get();
        Assert.True(build.Native);
        Assert.Empty(Directory.GetFiles(build.Folder, "*.dll"));
    }

    private static string? LanguageName(UiTree tree) => tree.Elements.FirstOrDefault(e => e.Path.EndsWith("Language/Name", StringComparison.Ordinal))?.Text;
}
