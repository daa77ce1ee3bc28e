using System.Collections;
using System.Globalization;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Core;

/// <summary>
/// Brings hearts back, one every 15 minutes of device uptime, also while the app is away. Runs the visible
/// countdown in the foreground and credits the idle time at start and on return from the background.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public static TimeManager? Instance;

    /// <summary>True when a countdown starts, false when it ends or is reset.</summary>
    public static event Action<bool>? OnSwitchTime;

    public const string DeviceUptimeKey = "DeviceUptime";
    public static readonly TimeSpan RechargePeriod = TimeSpan.FromMinutes(15);

    private static readonly TimeSpan MaxIdle = TimeSpan.FromDays(3650);

    public GameState gameState = null!;

    private readonly WaitForSeconds wait = new(1);
    private readonly TimeSpan second = TimeSpan.FromSeconds(1);
    private float pausedTime;
    private bool isPaused;
    private TimeSpan remainingTime;
    private float upTime;
    private Coroutine? countdown;
    private IUptimeClock clock = null!;

    public bool IsTimerOn { get; private set; }

    /// <summary>The countdown text: "14:59", or "1:02:03" during an unlimited-lives period.</summary>
    public string RemainingTime { get; private set; } = "";

    internal static void ResetStatics()
    {
        Instance = null;
        OnSwitchTime = null;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
        clock = Game.RequireService<IUptimeClock>();
    }

    protected override void Start() => StartCoroutine(StartNextFrame());

    private float DeviceUptime => clock.ElapsedRealtimeMilliseconds;

    private IEnumerator StartNextFrame()
    {
        yield return null;
        upTime = DeviceUptime;
        Game.Log.Info(string.Format(CultureInfo.CurrentCulture, "this is device uptime: {0}", upTime / 60000f));
        var prefs = Game.Prefs;
        if (prefs.HasKey(DeviceUptimeKey))
        {
            var stored = ParseUptime(prefs.GetString(DeviceUptimeKey));
            prefs.SetString(DeviceUptimeKey, FormatUptime(upTime));
            ApplyIdleTime(upTime - stored);
            GameManager.Instance?.OnReceivedServerTime();
        }
        else
        {
            prefs.SetString(DeviceUptimeKey, FormatUptime(upTime));
        }
    }

    /// <summary>The stored uptime text: a 32-bit float with 7 significant digits.</summary>
    internal static string FormatUptime(float milliseconds) => milliseconds.ToString("G7", CultureInfo.CurrentCulture);

    internal static float ParseUptime(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) && float.IsFinite(v) ? v : 0f;

    /// <summary>Credits the hearts of an idle time (milliseconds) and restarts the countdown if hearts are missing.</summary>
    internal void ApplyIdleTime(float idleMilliseconds)
    {
        if (!float.IsFinite(idleMilliseconds))
        {
            // Only a damaged stored uptime gives this; count no time rather than throw at every start.
            Game.Log.Warning($"Idle time of {idleMilliseconds} ms cannot be counted; counting it as none");
            idleMilliseconds = 0;
        }
        else if (idleMilliseconds < 0)
        {
            // The uptime clock restarts with the machine: we can't tell how long we were away, so count nothing.
            Game.Log.Info($"Idle time of {idleMilliseconds} ms is negative (the device restarted); counting it as none");
            idleMilliseconds = 0;
        }
        // Years away fill the hearts as surely as an hour does; the cap keeps the sums in range.
        var d = TimeSpan.FromMilliseconds(Math.Min(idleMilliseconds, MaxIdle.TotalMilliseconds));
        var r = TimeSpan.FromMilliseconds(SaveDataLimits.RechargeTime(gameState.HeartsRechargeRemainingTime, Game.Log));
        TimeSpan t;
        if (gameState.IsHeartless)
        {
            t = r - d;
            if (t < TimeSpan.Zero) gameState.IsHeartless = false;
        }
        else
        {
            var m = (long)d.TotalMinutes;
            var n = (int)(m / 15);
            var e = d - RechargePeriod * n;
            t = r - e;
            if (t < TimeSpan.Zero)
            {
                n++;
                t = RechargePeriod - t.Duration();
            }
            GameManager.Instance!.AddHearts(n);
            gameState.HeartsRechargeRemainingTime = (float)t.TotalMilliseconds;
            if (gameState.IsMaxHearts) return;
        }
        StartCountdown(t);
    }

    private void StartCountdown(TimeSpan t)
    {
        var whole = new TimeSpan(t.Days, t.Hours, t.Minutes, t.Seconds);
        countdown = StartCoroutine(Countdown(whole));
    }

    private IEnumerator Countdown(TimeSpan from)
    {
        IsTimerOn = true;
        OnSwitchTime?.Invoke(true);
        remainingTime = from;
        UpdateDisplay();
        while (true)
        {
            yield return wait;
            remainingTime -= second;
            if (remainingTime <= TimeSpan.Zero)
            {
                if (gameState.IsHeartless)
                {
                    gameState.IsHeartless = false;
                    GameManager.Instance?.OnReceivedServerTime();
                }
                else
                {
                    GameManager.Instance?.AddHearts(1);
                }
                IsTimerOn = false;
                OnSwitchTime?.Invoke(false);
                if (!gameState.IsMaxHearts) StartCountdown(RechargePeriod);
                yield break;
            }
            UpdateDisplay();
        }
    }

    private void UpdateDisplay()
    {
        var r = remainingTime;
        RemainingTime = gameState.IsHeartless
            ? string.Format(CultureInfo.CurrentCulture, "{0:0}:{1:00}:{2:00}", (int)r.TotalHours, r.Minutes, r.Seconds)
            : string.Format(CultureInfo.CurrentCulture, "{0:0}:{1:00}", (int)r.TotalMinutes, r.Seconds);
        gameState.HeartsRechargeRemainingTime = (float)remainingTime.TotalMilliseconds;
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>Stops any countdown and starts a fresh 15:00 one (a heart was lost from full).</summary>
    public void RestartChargingHearts()
    {
        StopCountdown();
        StartCountdown(RechargePeriod);
    }

    /// <summary>Stops any countdown (hearts were filled exactly to the maximum).</summary>
    public void ResetTime()
    {
        StopCountdown();
        IsTimerOn = false;
        OnSwitchTime?.Invoke(false);
    }

    /// <summary>Saves the countdown state now (after a heart was lost on the way out).</summary>
    public void SaveTimerState() => Save();

    private void Save()
    {
        Game.Log.Info(string.Format(CultureInfo.CurrentCulture, "1: {0}", upTime / 60000f));
        // The uptime clock itself, not start-up uptime plus frame time: the frame clock stops while the
        // window is minimised, which would credit that time twice on the next start.
        Game.Prefs.SetString(DeviceUptimeKey, FormatUptime(DeviceUptime));
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.GameData.HeartsRechargeRemainingTime = gameState.HeartsRechargeRemainingTime;
        SaveLoadManager.Save(gm.GameData);
    }

    protected override void OnApplicationPause(bool paused)
    {
        Game.Log.Info($"Application paused: {paused}");
        if (paused)
        {
            Save();
            isPaused = true;
            pausedTime = DeviceUptime;
        }
        else if (isPaused)
        {
            isPaused = false;
            StopCountdown();
            IsTimerOn = false;
            ApplyIdleTime(DeviceUptime - pausedTime);
        }
    }

    protected override void OnApplicationQuit()
    {
        Game.Log.Info("Application quit");
        Save();
    }
}
