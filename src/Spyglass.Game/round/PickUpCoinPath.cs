/*
 * Start sets up the counters and launches the first coin at once; transform_pickup then
 * re-schedules itself through Invoke until coinCounter reaches zero, and finally schedules Unload.
 * Unload raises the static CoinRewardedEvent, on which UIGameManager moves its end screen on, and
 * then unloads the scene this object lives in. The countdown text follows coin launches, not
 * landings.
 */
using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// Runs the coin-reward screen: coins fly one after another from a start point to an end point while
/// the counter runs down from x10, then the screen announces its end and closes itself.
/// </summary>
public sealed class PickUpCoinPath : Behaviour
{
    public const float FlightTime = 1f;
    public const float ShrinkTime = 1.25f;
    public const float UnloadDelay = 1.05f;
    public const int StartCount = 10;

    public static PickUpCoinPath? current;

    /// <summary>Raised when the coin flight has ended, just before the screen closes.</summary>
    public static event Action? CoinRewardedEvent;

    public Text? textCoins;
    public RectTransform? pointStart;
    public RectTransform? pointEnd;
    public RectTransform? temp;
    public bool reverseMovement;
    public int numberOfCoins = 5;
    public float TimeSpwaning = 1;
    public float SpawnDistance = 150;
    public Template? coin;
    public Transform? parent;

    public Vector2 posStart;
    public int coinCounter;
    public float outCounter;
    public int coins;
    public int coinsStep;

    private bool unloading;

    internal static void ResetStatics()
    {
        current = null;
        CoinRewardedEvent = null;
    }

    protected override void Start()
    {
        Time.TimeScale = 1;
        current = this;
        // The swap must come before posStart is read below, or reversed coins would appear at the
        // wrong end.
        if (reverseMovement)
        {
            temp = pointStart;
            (pointStart, pointEnd) = (pointEnd, pointStart);
        }
        // Fewer than one coin would never end the screen.
        if (numberOfCoins < 1) numberOfCoins = 1;
        coins = StartCount;
        // Whole-number division: 5 coins step by 2 and show x8, x6, x4, x2, then nothing; 3 coins
        // step by 3 and would stop at x1; above 10 coins the step is 0.
        coinsStep = StartCount / numberOfCoins;
        if (textCoins is not null) textCoins.Value = Label(StartCount);
        coinCounter = numberOfCoins;
        outCounter = numberOfCoins;
        posStart = pointStart?.LocalPosition ?? Vector2.Zero;
        transform_pickup();
    }

    private static string Label(int n) => string.Format(CultureInfo.InvariantCulture, "x{0}", n);

    /// <summary>
    /// Needs outCounter from Start; 5 coins over 1 second gives 0.2 s between launches.
    /// </summary>
    public float Interval => TimeSpwaning / outCounter;

    public void transform_pickup()
    {
        // A missing reference skips only the flight; the countdown and the closing below still
        // run.
        if (coin is not null && parent is not null && pointStart is not null && pointEnd is not null)
        {
            var copy = coin.Instantiate(parent);
            copy.Transform.LocalScale = Vector2.One;
            copy.Transform.LocalPosition = posStart;
            var a = pointStart.LocalPosition;
            var b = a + new Vector2(Game.Random.Range(-SpawnDistance, SpawnDistance), Game.Random.Range(-SpawnDistance, SpawnDistance));
            var c = pointEnd.LocalPosition;
            var end = pointEnd;
            var interval = Interval;
            copy.Transform.DOLocalPath([b, c], FlightTime, PathType.Linear, 10).OnComplete(() =>
            {
                // Finishes the punch of the previous coin first, so overlapping punches don't
                // build up on the end point's scale.
                end.DOKill(complete: true);
                end.DOPunchScale(new Vector2(1.05f, 1.05f), interval, 1, 0);
            });
            copy.Transform.DOScale(0, ShrinkTime);
            copy.Destroy(3);
        }
        coins -= coinsStep;
        if (textCoins is not null) textCoins.Value = coins > 0 ? Label(coins) : "";
        coinCounter -= 1;
        if (coinCounter <= 0)
        {
            // Clears a remainder left by uneven division, such as x1 with 3 coins.
            if (coins > 0 && textCoins is not null) textCoins.Value = "";
            // Slightly longer than FlightTime, so the last coin lands before the screen closes.
            Invoke(Unload, UnloadDelay);
        }
        else Invoke(transform_pickup, Math.Max(0, Interval));
    }

    public void Unload()
    {
        // Keeps a repeated call from raising the event twice.
        if (unloading) return;
        unloading = true;
        CoinRewardedEvent?.Invoke();
        Game.Scenes.Unload(GameObject.Scene);
    }
}
