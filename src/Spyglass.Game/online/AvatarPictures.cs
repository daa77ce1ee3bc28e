using Spyglass.Engine;
using Spyglass.Engine.Resources;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Online;

/// <summary>
/// The avatar pictures, by resource path "Avatars/N": the built icon "avatar-N". A number without a
/// picture gives none (the row shows no avatar).
/// </summary>
public static class AvatarPictures
{
    /// <summary>How many avatars the game ships (avatar-0 … avatar-17).</summary>
    public const int Count = 18;

    public static Sprite? Load(GameInstance game, string path)
    {
        if (!path.StartsWith(LeaderboardUI.AvatarsPath, StringComparison.Ordinal)) return null;
        var number = path[LeaderboardUI.AvatarsPath.Length..];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit) || number.Length > 4) return null;
        var store = game.GetService<ResourceStore>();
        return store is not null && store.TryLoadSprite("ui/icons/avatar-" + int.Parse(number, System.Globalization.CultureInfo.InvariantCulture), out var sprite)
            ? sprite
            : null;
    }
}
