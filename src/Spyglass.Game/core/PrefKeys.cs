using System.Globalization;

namespace Spyglass.Game.Core;

/// <summary>
/// Every key the game keeps in the stored preferences. The texts are stored on players' machines, so
/// they never change. "Presence" keys are only tested for existence; any stored value counts.
/// </summary>
public static class PrefKeys
{
    /// <summary>int 0/1, default 1: music on; also used as the music volume.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>int 0/1, default 1: sound effects on; also used as the effects volume.</summary>
    public const string SFXVolume = "SFXVolume";

    /// <summary>int 0/1, default 1: haptic feedback allowed; copied into the game state at start.</summary>
    public const string Vibration = "Vibration";

    /// <summary>int: index of the chosen language; defaults to the language the localization service selected.</summary>
    public const string Language = "Language";

    /// <summary>string, no default (test presence first): device uptime in ms at the last save, as the text of a float.</summary>
    public const string DeviceUptime = "DeviceUptime";

    /// <summary>int, default 0: won rounds counted towards the rate-us offer (at most 5; shown when above 4).</summary>
    public const string RoundsToRate = "RoundsToRate";

    /// <summary>int, default 1: the rate-us offer may still be shown.</summary>
    public const string RateUs = "RateUs";

    /// <summary>Prefix of the bonus flags; use <see cref="Bonus"/> for the full key.</summary>
    public const string BonusPrefix = "Bonus";

    /// <summary>int, default 0: highest level number that can be loaded (the number of levels on the map).</summary>
    public const string MaxLevel = "MaxLevel";

    /// <summary>Presence: the map's opening cloud animation has played in this run; deleted at every start.</summary>
    public const string ClearClouds = "ClearClouds";

    /// <summary>Presence: absent means the map starts level 1 straight away.</summary>
    public const string FirstTimeOpen = "FirstTimeOpen";

    /// <summary>int, default 1: the first-round tutorial is still due.</summary>
    public const string FirstTimeTutorial = "FirstTimeTutorial";

    /// <summary>Presence: the scroll step of the tutorial is done.</summary>
    public const string ScrollTutorial = "ScrollTutorial";

    /// <summary>Presence: the zoom step of the tutorial is done.</summary>
    public const string ZoomTutorial = "ZoomTutorial";

    /// <summary>Presence: the bonus-round tutorial is done.</summary>
    public const string EagleEyeTutorial = "EagleEyeTutorial";

    /// <summary>string, default empty: the player's leaderboard name.</summary>
    public const string DisplayName = "DisplayName";

    /// <summary>int, default -1 (none): the chosen avatar picture.</summary>
    public const string AvatarID = "AvatarID";

    /// <summary>int 0/1, default 0: the social-network account is linked.</summary>
    public const string FacebookLinked = "FacebookLinked";

    /// <summary>
    /// int, default 0: the bonus round that precedes <paramref name="level"/> has been played. The number
    /// is plain decimal with no padding or separator ("Bonus20"), whatever the machine's culture.
    /// </summary>
    public static string Bonus(int level) => BonusPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The defaults the readers pass. Keys without a fixed default are absent here.</summary>
    public static class Defaults
    {
        public const int MusicVolume = 1;
        public const int SFXVolume = 1;
        public const int Vibration = 1;
        public const int RoundsToRate = 0;
        public const int RateUs = 1;
        public const int Bonus = 0;
        public const int MaxLevel = 0;
        public const int FirstTimeTutorial = 1;
        public const string DisplayName = "";
        public const int AvatarID = -1;
        public const int FacebookLinked = 0;
    }
}
