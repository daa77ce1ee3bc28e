using System.Globalization;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.UiKit;

/// <summary>A coin counter that follows the player's coins while it shows, and catches up whenever it shows again.</summary>
public sealed class CoinBanner : Behaviour
{
    public Text? coinText;

    protected override void Start() => UpdateBar();

    protected override void OnEnable()
    {
        GameManager.OnUpdateCoins += UpdateBar;
        UpdateBar();
    }

    protected override void OnDisable() => GameManager.OnUpdateCoins -= UpdateBar;

    public void UpdateBar()
    {
        if (coinText is not null && GameManager.Instance?.GameData is { } data)
            coinText.Value = data.Coins.ToString(CultureInfo.InvariantCulture);
    }
}
