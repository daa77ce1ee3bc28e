/*
 * Defines the JSON bodies and answers exchanged with the leaderboard server, and the
 * source-generated context from which HttpGameBackend takes their type information. The Web
 * defaults write names in camel case, so renaming a property here changes the wire format. A type
 * passed to the serializer directly needs its own JsonSerializable attribute; EntryAnswer is
 * reached through BoardAnswer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spyglass.Platform.Backend;

// The wire format of the leaderboard server's /v1 API.

internal sealed record LoginBody(string DeviceId, bool CreateAccount);
internal sealed record LoginAnswer(string SessionTicket, DateTimeOffset ExpiresAt, string PlayerId, bool NewlyCreated, string? DisplayName, string? AvatarUrl);
internal sealed record DisplayNameBody(string DisplayName);
internal sealed record DisplayNameAnswer(string DisplayName);
internal sealed record AvatarBody(string AvatarUrl);
internal sealed record AvatarAnswer(string AvatarUrl);
/// <summary>
/// Each inner array of Levels is one level as stars, then score: 3 stars with a score of 1200 goes
/// out as [3,1200].
/// </summary>
internal sealed record StatisticBody(string Name, int Value, int[][] Levels);
internal sealed record StatisticAnswer(long Value, string Verdict);
internal sealed record EntryAnswer(long Position, string PlayerId, string? DisplayName, string? AvatarUrl, long Value);
internal sealed record BoardAnswer(List<EntryAnswer> Entries);
internal sealed record SocialLinkBody(string AccessToken, bool ForceLink);

internal sealed record FriendsBoardBody(string AccessToken);
/// <summary>
/// Either part may be missing, and ReadAsync then falls back to the HTTP status.
/// </summary>
internal sealed record ErrorAnswer(string? Error, string? Message);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LoginBody))]
[JsonSerializable(typeof(LoginAnswer))]
[JsonSerializable(typeof(DisplayNameBody))]
[JsonSerializable(typeof(DisplayNameAnswer))]
[JsonSerializable(typeof(AvatarBody))]
[JsonSerializable(typeof(AvatarAnswer))]
[JsonSerializable(typeof(StatisticBody))]
[JsonSerializable(typeof(StatisticAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(SocialLinkBody))]
[JsonSerializable(typeof(FriendsBoardBody))]
[JsonSerializable(typeof(ErrorAnswer))]
internal sealed partial class BackendJson : JsonSerializerContext;
