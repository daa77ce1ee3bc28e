using Spyglass.Engine;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Platform.Ads;

/// <summary>One sponsor card: its texts (entries Key+"Title" and Key+"Tip" of the ads table), pictures and colours.</summary>
public sealed record HouseAdCard(string Key, string[] Icons, Color Light, Color Deep);

/// <summary>The house cards: the game advertising its own corners.</summary>
public static class HouseAdCards
{
    public static readonly IReadOnlyList<HouseAdCard> All =
    [
        new("Album", ["books", "coin", "gem-stone"], Color.FromHex("#FFD9A8"), Palette.GoldDeep),
        new("EagleEye", ["owl", "wrapped-gift", "magnifying-glass-tilted-left"], Color.FromHex("#B9E4FF"), Palette.SkyDeep),
        new("Stars", ["glowing-star", "stopwatch", "trophy"], Color.FromHex("#FFE9A6"), Palette.Dusk),
        new("Hints", ["light-bulb", "magnifying-glass-tilted-left", "sparkles"], Color.FromHex("#C9F5DF"), Palette.LeafDeep),
        new("Hearts", ["red-heart", "hourglass-done", "sparkles"], Color.FromHex("#FFD0DA"), Palette.Berry),
    ];
}
