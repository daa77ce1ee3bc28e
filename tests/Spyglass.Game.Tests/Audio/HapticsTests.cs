/*
 * Checks which switch decides whether a haptic cue reaches the device. `Play` follows the
 * vibration flag of the current run, `PlayIfPreferenceOn` follows the stored preference, and
 * `SetEnabled(false)` silences both as well as `Vibrate`. Most tests boot an `AudioTestGame` with
 * a recording device registered as a service and read back what it received; the others cover the
 * desktop device, no device and no game manager.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Haptics;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Audio;

[Collection(GameStaticsCollection.Name)]
public class HapticsTests
{
    /// <summary>
    /// The first two rows set the flag and the preference against each other, so a cue that
    /// followed the preference would fail them.
    /// </summary>
    [Theory]
    // kind, run allows vibration, stored preference, felt
    [InlineData(HapticType.Selection, true, 0, true)]
    [InlineData(HapticType.Failure, false, 1, false)]
    [InlineData(HapticType.MediumImpact, true, 1, true)]
    public void GatedCuesFollowTheRunsVibrationFlag(HapticType kind, bool vibrationOn, int preference, bool felt)
    {
        var haptics = new RecordingHaptics();
        using var game = new AudioTestGame(p => p.SetInt(PrefKeys.Vibration, preference), g => g.SetService<IHaptics>(haptics));
        // Set after boot, so the flag has the row's value whatever the start-up made of the stored
        // preference.
        GameManager.Instance!.gameState.IsVibrationOn = vibrationOn;
        Haptics.Play(kind);
        Assert.Equal(felt ? [kind] : Array.Empty<HapticType>(), haptics.Played);
    }

    /// <summary>
    /// Both rows again set the two switches against each other, with the opposite outcome: flag on
    /// and preference 0 is silent, flag off and preference 1 is felt.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    public void TheWrongTileCueFollowsTheStoredPreferenceInstead(bool vibrationOn, int preference, bool felt)
    {
        var haptics = new RecordingHaptics();
        using var game = new AudioTestGame(p => p.SetInt(PrefKeys.Vibration, preference), g => g.SetService<IHaptics>(haptics));
        GameManager.Instance!.gameState.IsVibrationOn = vibrationOn;
        Haptics.PlayIfPreferenceOn(HapticType.HeavyImpact);
        Assert.Equal(felt ? [HapticType.HeavyImpact] : Array.Empty<HapticType>(), haptics.Played);
    }

    [Fact]
    public void TheGlobalSwitchSilencesEverythingAndTheDefaultVibrationFollowsIt()
    {
        var haptics = new RecordingHaptics();
        using var game = new AudioTestGame(services: g => g.SetService<IHaptics>(haptics));
        Haptics.SetEnabled(false);
        Assert.False(Haptics.IsEnabled);
        Haptics.Play(HapticType.Warning);
        Haptics.PlayIfPreferenceOn(HapticType.HeavyImpact);
        Haptics.Vibrate();
        Assert.Empty(haptics.Played);
        Assert.Equal(0, haptics.Vibrations);

        // Switching back on shows that the silence came from the switch, and the counts of one
        // show that the blocked cues were not queued up and played late.
        Haptics.SetEnabled(true);
        Haptics.Vibrate();
        Haptics.Play(HapticType.Warning);
        Assert.Equal(1, haptics.Vibrations);
        Assert.Equal([HapticType.Warning], haptics.Played);
    }

    [Fact]
    public void TheDesktopLayerLogsTheCueAtDebugLevel()
    {
        using var game = new AudioTestGame(services: g => g.SetService<IHaptics>(new DesktopHaptics(g.Log)));
        var log = game.Host.Log;
        // Lowered before the cue is played, so that a debug entry is kept in the log.
        log.MinimumLevel = LogLevel.Debug;
        Haptics.Play(HapticType.Selection);
        Assert.IsType<DesktopHaptics>(Haptics.Device);
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Debug, Message: "Haptic: Selection" });
    }

    [Fact]
    public void WithoutARegisteredDeviceNothingIsPlayed()
    {
        using var game = new AudioTestGame();
        Haptics.Play(HapticType.Selection);
        Haptics.Vibrate();
        Assert.Null(Haptics.Device);
    }

    [Fact]
    public void BeforeTheGameManagerExistsNothingHappens()
    {
        // No game is booted here. Clearing the statics removes any manager left by an earlier
        // test, and the calls must then return without throwing.
        GameStatics.ResetAll();
        Haptics.Play(HapticType.Selection);
        Haptics.Vibrate();
        Assert.Null(Haptics.Device);
    }
}
