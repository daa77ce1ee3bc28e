/*
 * Writes one of four player counts into a text label: enabling subscribes Refresh to the event
 * matching kind and draws at once, and disabling unsubscribes.
 */
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

public enum StockKind { Coins, Hearts, Hints, Bombs }

/// <summary>Shows one stock of the player's record and follows its change event while active.</summary>
public sealed class StockDisplay : Behaviour
{
    public StockKind kind;
    public Text? label;

    protected override void OnEnable()
    {
        switch (kind)
        {
            case StockKind.Coins: GameManager.OnUpdateCoins += Refresh; break;
            case StockKind.Hearts: GameManager.OnUpdateHearts += Refresh; break;
            case StockKind.Hints: GameManager.OnUpdateHints += Refresh; break;
            default: GameManager.OnUpdateBombs += Refresh; break;
        }
        // Changes made while this was disabled did not reach Refresh, so without this call the
        // label could show an old count.
        Refresh();
    }

    protected override void OnDisable()
    {
        // Removing a handler that was never added does nothing, so this works even if kind changed
        // since enabling.
        GameManager.OnUpdateCoins -= Refresh;
        GameManager.OnUpdateHearts -= Refresh;
        GameManager.OnUpdateHints -= Refresh;
        GameManager.OnUpdateBombs -= Refresh;
    }

    public void Refresh()
    {
        var data = GameManager.Instance?.GameData;
        // Without a manager or record the label keeps its previous text until Refresh next runs.
        if (label is null || data is null) return;
        label.Value = kind switch
        {
            StockKind.Coins => data.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            StockKind.Hearts => data.Hearts.ToString(System.Globalization.CultureInfo.InvariantCulture),
            StockKind.Hints => data.Hints.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => data.Bombs.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
