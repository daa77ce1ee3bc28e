/*
 * Compares the PrefKeys texts with literals repeated here, so changing a constant without changing
 * its row fails the test. Attribute arguments must be compile-time constants, which means the
 * fields named in the rows have to stay const. Bonus keys are built at run time from a level
 * number and are checked separately.
 */
using Spyglass.Game.Core;

namespace Spyglass.Game.Tests.Core;

public class PrefKeysTests
{
    // The texts live in players' stored preferences: renaming one silently resets a setting.
    [Theory]
    [InlineData(PrefKeys.MusicVolume, "MusicVolume")]
    [InlineData(PrefKeys.SFXVolume, "SFXVolume")]
    [InlineData(PrefKeys.Vibration, "Vibration")]
    [InlineData(PrefKeys.Language, "Language")]
    [InlineData(PrefKeys.DeviceUptime, "DeviceUptime")]
    [InlineData(PrefKeys.RoundsToRate, "RoundsToRate")]
    [InlineData(PrefKeys.RateUs, "RateUs")]
    [InlineData(PrefKeys.MaxLevel, "MaxLevel")]
    [InlineData(PrefKeys.ClearClouds, "ClearClouds")]
    [InlineData(PrefKeys.FirstTimeOpen, "FirstTimeOpen")]
    [InlineData(PrefKeys.FirstTimeTutorial, "FirstTimeTutorial")]
    [InlineData(PrefKeys.ScrollTutorial, "ScrollTutorial")]
    [InlineData(PrefKeys.ZoomTutorial, "ZoomTutorial")]
    [InlineData(PrefKeys.EagleEyeTutorial, "EagleEyeTutorial")]
    [InlineData(PrefKeys.DisplayName, "DisplayName")]
    [InlineData(PrefKeys.AvatarID, "AvatarID")]
    [InlineData(PrefKeys.FacebookLinked, "FacebookLinked")]
    public void Stored_key_texts_never_change(string key, string stored) => Assert.Equal(stored, key);

    /// <summary>
    /// The row for 1000 guards against number formatting that would give "Bonus1,000", a different
    /// key from the stored one.
    /// </summary>
    [Theory]
    [InlineData(20, "Bonus20")]
    [InlineData(10, "Bonus10")]
    [InlineData(1, "Bonus1")]
    [InlineData(1000, "Bonus1000")] // no group separator
    public void Bonus_keys_are_the_level_number_in_plain_decimal(int level, string key) =>
        Assert.Equal(key, PrefKeys.Bonus(level));
}
