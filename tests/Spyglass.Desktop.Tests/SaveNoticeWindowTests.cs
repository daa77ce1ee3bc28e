namespace Spyglass.Desktop.Tests;

/// <summary>The notice for a save that could be neither read nor set aside, in a real window.</summary>
public sealed class SaveNoticeWindowTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("spyglass-deep-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A data folder so deep that Player.dat fits the path limit but no longer name beside it does.</summary>
    private string DeepDataFolder()
    {
        var path = root;
        var target = 4095 - "Player.dat".Length - 1;
        while (path.Length < target - 1) path = Path.Combine(path, new string('d', Math.Min(200, target - path.Length - 1)));
        Directory.CreateDirectory(path);
        return path;
    }

    [DesktopFact(needsXdotool: true)]
    public void The_home_menu_tells_the_player_and_OK_closes_the_notice_while_the_file_stays_as_it_was()
    {
        var data = DeepDataFolder();
        var playerDat = Path.Combine(data, "Player.dat");
        byte[] original = [1, 2, 3, 4];
        File.WriteAllBytes(playerDat, original);

        using var w = GameWindow.Start($"--data-dir {data}");
        var tree = w.WaitFor(t => t.HasScene("MainMenu") && t.Find("CloseSaveNotice") is { Hit: true, Interactable: true }, 30);
        Assert.Contains("left untouched", tree.Find("SaveNoticeCanvas/Panel/Message/Text")?.Text ?? tree.Describe());

        w.Click("CloseSaveNotice", t => t.Find("CloseSaveNotice") is null);
        Assert.Equal(0, w.Stop());
        Assert.Equal(original, File.ReadAllBytes(playerDat));
    }
}
