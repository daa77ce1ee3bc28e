using System.Globalization;
using Spyglass.Engine.Diagnostics;

namespace Spyglass.Game.Core;

/// <summary>
/// Keeps a decoded record and the sums made from it inside what the game can work with. A record that
/// decodes can still hold values no play could give (hearts beyond the maximum, negative stock, a
/// timer of NaN or of centuries); each such value is brought back into range with a log line, and no
/// addition may wrap around.
/// </summary>
public static class SaveDataLimits
{
    /// <summary>Longer than any heart countdown or unlimited-lives period the game starts.</summary>
    public static readonly TimeSpan MaxRechargeRemaining = TimeSpan.FromDays(7);

    /// <summary>Brings every out-of-range value of <paramref name="data"/> back into range; true when something changed.</summary>
    public static bool Clamp(SaveData data, int maxHearts, Log log)
    {
        ArgumentNullException.ThrowIfNull(data);
        var changed = false;
        data.Hearts = Fix("Hearts", data.Hearts, 0, maxHearts, log, ref changed);
        data.Coins = Fix("Coins", data.Coins, 0, int.MaxValue, log, ref changed);
        data.Hints = Fix("Hints", data.Hints, 0, int.MaxValue, log, ref changed);
        data.Bombs = Fix("Bombs", data.Bombs, 0, int.MaxValue, log, ref changed);
        var time = RechargeTime(data.HeartsRechargeRemainingTime, log);
        if (!time.Equals(data.HeartsRechargeRemainingTime))
        {
            data.HeartsRechargeRemainingTime = time;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// A heart timer in milliseconds the clock can count down: a non-finite, negative or too long one
    /// becomes 0 (the next heart is due now) with a log line.
    /// </summary>
    public static float RechargeTime(float milliseconds, Log log)
    {
        if (float.IsFinite(milliseconds) && milliseconds >= 0 && milliseconds <= MaxRechargeRemaining.TotalMilliseconds) return milliseconds;
        log.Warning($"The saved heart timer ({milliseconds.ToString(CultureInfo.InvariantCulture)} ms) is out of range; counting it as 0");
        return 0;
    }

    /// <summary>a + b, held at the ends of the int range instead of wrapping.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int Fix(string name, int value, int min, int max, Log log, ref bool changed)
    {
        if (value >= min && value <= max) return value;
        var fixedValue = Math.Clamp(value, min, max);
        log.Warning($"The saved {name} ({value}) is out of range; using {fixedValue}");
        changed = true;
        return fixedValue;
    }
}
