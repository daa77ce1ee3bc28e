namespace Spyglass.Game.Core;

/// <summary>
/// The game's door to the save file. Boot configures it with the store for the data folder before
/// <c>GameManager</c> loads; tests configure their own store and clear it with <c>Configure(null)</c>.
/// </summary>
public static class SaveLoadManager
{
    private static ISaveStore? store;

    public static void Configure(ISaveStore? saveStore) => store = saveStore;

    public static bool IsConfigured => store is not null;

    /// <summary>An unreadable save is kept in place and this run's progress is not saved (the player is told).</summary>
    public static bool IsHoldingUnreadableSave => store?.IsHoldingUnreadableSave ?? false;

    /// <summary>Writes the whole record; see <see cref="SaveFileStore.Save"/>.</summary>
    public static void Save(SaveData data) => Store.Save(data);

    /// <summary>The stored record, or null for a new player (no file, or a file that was set aside).</summary>
    public static SaveData? Load() => Store.Load();

    private static ISaveStore Store =>
        store ?? throw new InvalidOperationException($"{nameof(SaveLoadManager)} is used before {nameof(Configure)} was called at boot.");
}
