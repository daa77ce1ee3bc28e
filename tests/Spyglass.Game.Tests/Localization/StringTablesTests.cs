using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Platform.Localization;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Localization;

public sealed class StringTablesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "spyglass-strings-" + Guid.NewGuid().ToString("N"));

    public StringTablesTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "de.json"),
            """{ "Code": "de", "Name": "Deutsch", "Tables": { "Loader": { "LoadFailed": "Nicht geladen" } } }""");
        File.WriteAllText(Path.Combine(folder, "en.json"),
            """{ "Code": "en", "Name": "English", "Tables": { "Loader": { "LoadFailed": "Not loaded", "MoreLevels": "More soon" } } }""");
        File.WriteAllText(Path.Combine(folder, "xx.json"), """{ "Code": "xx", "Tables": """);
    }

    [Fact]
    public void EnglishComesFirstAndFillsInWhatALocaleLacks()
    {
        var log = new Log();
        var tables = StringTables.Load(folder, log);
        Assert.Equal(["en", "de"], tables.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", tables.SelectedLocale!.Code);
        Assert.True(log.Contains(LogLevel.Error, "xx.json")); // the broken file is left out, and said so

        tables.SelectedLocale = tables.AvailableLocales[1];
        Assert.Equal("Nicht geladen", tables.GetLocalizedString("Loader", "LoadFailed"));
        Assert.Equal("More soon", tables.GetLocalizedString("Loader", "MoreLevels"));
        Assert.Null(tables.GetLocalizedString("Loader", "Nothing"));
        Assert.Null(tables.GetLocalizedString("Nowhere", "LoadFailed"));
    }

    [Fact]
    public void TheBindingShowsItsEntryAndFollowsTheLanguage()
    {
        var tables = StringTables.Load(folder, new Log());
        LocalizeStringEvent binding = null!;
        Text label = null!;
        using var host = new HeadlessHost(game =>
        {
            game.SetService<ILocalizationService>(tables);
            game.Scenes.Register(0, "Start", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                label = UiFactory.CreateText("Label", canvas.Transform, "before");
                binding = label.GameObject.AddComponent<LocalizeStringEvent>();
            });
        });
        host.Boot();
        Assert.Equal("before", label.Value); // not pointed yet: left alone

        binding.SetReference("Loader", "LoadFailed");
        Assert.Equal("Not loaded", label.Value);
        tables.SelectedLocale = tables.AvailableLocales[1];
        Assert.Equal("Nicht geladen", label.Value);

        binding.GameObject.SetActive(false);
        tables.SelectedLocale = tables.AvailableLocales[0];
        Assert.Equal("Nicht geladen", label.Value); // inactive: not listening
        binding.GameObject.SetActive(true);
        Assert.Equal("Not loaded", label.Value); // and catches up when it comes back

        binding.SetReference("Loader", "Nothing");
        Assert.Equal("Nothing", label.Value);
        Assert.True(host.Log.Contains(LogLevel.Warning, "No localized text for Loader/Nothing"));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
