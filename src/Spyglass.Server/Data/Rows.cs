namespace Spyglass.Server.Data;

// Rows as the queries read them (columns matched with underscores: player_id → PlayerId).

public sealed class PlayerRow
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public string? AvatarUrl { get; set; }
    public long CreatedAt { get; set; }
}

public sealed class SessionRow
{
    public string PlayerId { get; set; } = "";
    public long ExpiresAt { get; set; }
}

public sealed class StatisticRow
{
    public long Value { get; set; }
    public long ReachedAt { get; set; }
}

public class BoardRow
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public string? AvatarUrl { get; set; }
    public long Value { get; set; }
    public long ReachedAt { get; set; }
}

/// <summary>A player's own row with the number of rows ranked ahead of it.</summary>
public sealed class PlaceRow : BoardRow
{
    public long Ahead { get; set; }
}

public sealed class ReviewRow
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public long PreviousValue { get; set; }
    public long Value { get; set; }
    public long ElapsedMs { get; set; }
    public long FlaggedAt { get; set; }
}
