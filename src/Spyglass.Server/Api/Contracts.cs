/*
 * Defines the JSON bodies the API takes and sends, with the source-generated context that
 * serialises them. The web defaults write names in camel case and read them in any case, and null
 * members are written out. A new top-level body needs its own JsonSerializable entry to get its
 * type info; a nested type such as BoardEntry is covered by the record that holds it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spyglass.Server.Api;

/// <summary>
/// A missing DeviceId arrives as null and a missing CreateAccount as false, without a parse error.
/// </summary>
public sealed record LoginRequest(string? DeviceId, bool CreateAccount);

public sealed record LoginResponse(
    string SessionTicket, DateTimeOffset ExpiresAt, string PlayerId, bool NewlyCreated, string? DisplayName, string? AvatarUrl);

public sealed record DisplayNameRequest(string? DisplayName);

public sealed record DisplayNameResponse(string DisplayName);

public sealed record AvatarRequest(string? AvatarUrl);

public sealed record AvatarResponse(string AvatarUrl);

/// <param name="Levels">The client's finished levels as [stars, score] pairs, optional.</param>
public sealed record StatisticRequest(string? Name, long? Value, int[][]? Levels);

public sealed record StatisticResponse(long Value, string Verdict);

/// <summary>
/// Position counts from zero. Value is also 0 for a player who has no score yet and is shown after
/// the ranked ones.
/// </summary>
public sealed record BoardEntry(long Position, string PlayerId, string? DisplayName, string? AvatarUrl, long Value);

public sealed record BoardResponse(IReadOnlyList<BoardEntry> Entries);

public sealed record ErrorResponse(string Error, string Message);

/// <summary>
/// ForceLink is false when the client leaves it out.
/// </summary>
public sealed record SocialLinkRequest(string? AccessToken, bool ForceLink);

public sealed record SocialLinkResponse(bool Linked, bool Moved);

public sealed record FriendsBoardRequest(string? AccessToken);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(AvatarRequest))]
[JsonSerializable(typeof(AvatarResponse))]
[JsonSerializable(typeof(StatisticRequest))]
[JsonSerializable(typeof(StatisticResponse))]
[JsonSerializable(typeof(BoardResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(SocialLinkRequest))]
[JsonSerializable(typeof(SocialLinkResponse))]
[JsonSerializable(typeof(FriendsBoardRequest))]
public sealed partial class ServerJson : JsonSerializerContext;
