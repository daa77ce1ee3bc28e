/*
 * Sends the game's login, profile, score and leaderboard calls over HTTP and brings the answers
 * back to the frame loop. The public calls go through Send, which builds the request on the
 * caller's thread, sends it and parses the answer with ReadAsync on the thread pool, then queues
 * an action. OnInput runs the queued actions, which convert the answer and call done. A login has
 * to be answered before other calls can carry its ticket, because the ticket is stored during that
 * conversion.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Spyglass.Engine;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Backend;

/// <summary>
/// The game backend over HTTP (the leaderboard server's /v1 API). Requests run on the thread pool with
/// a 15-second timeout; their answers wait in a queue that the frame loop empties at the start of the
/// next frame, so every callback runs on the game's thread. The session ticket lives only in memory
/// and is never logged.
/// </summary>
public sealed class HttpGameBackend : IGameBackend, IFrameSystem, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient http;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Written while OnInput delivers a login and read by Send before its task starts, so it needs
    /// no lock as long as calls come from the game's thread.
    /// </summary>
    private string? ticket;

    public HttpGameBackend(GameInstance game, Uri baseUrl, HttpMessageHandler? handler = null)
    {
        if (!IsAllowed(baseUrl, out var why)) throw new ArgumentException(why, nameof(baseUrl));
        // A relative path replaces whatever follows the last slash of the base: /game with v1/me
        // would give /v1/me, while /game/ gives /game/v1/me.
        var root = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = root,
            Timeout = Timeout,
        };
        Description = root.AbsoluteUri;
        game.AddSystem(this);
    }

    public string Description { get; }

    /// <summary>
    /// https anywhere; plain http only to this machine, since the device id that logs in is the
    /// account's only credential.
    /// </summary>
    public static bool IsAllowed(Uri url, out string why)
    {
        why = "";
        // IsAbsoluteUri is tested first because Scheme throws on a relative address.
        if (!url.IsAbsoluteUri || url.Scheme is not ("http" or "https"))
            why = "the backend address must be an http(s) address";
        else if (url.Scheme == "http" && !url.IsLoopback)
            why = "plain http is only for a backend on this machine (127.0.0.1 or localhost); use https";
        return why.Length == 0;
    }

    /// <summary>
    /// Answers come in the order the requests finished, not the order they were sent. One that
    /// arrives during the loop is delivered in the same frame.
    /// </summary>
    void IFrameSystem.OnInput()
    {
        while (answers.TryDequeue(out var answer)) answer();
    }

    public void LoginWithDevice(string deviceId, bool createAccount, Action<BackendResult<BackendLogin>> done) =>
        Send(HttpMethod.Post, "v1/login/device", new LoginBody(deviceId, createAccount), BackendJson.Default.LoginBody,
            BackendJson.Default.LoginAnswer, a =>
            {
                // Stored before done is called, so the callback can make signed-in calls at once.
                // A failed login never gets here and leaves the earlier ticket in place.
                ticket = a.SessionTicket;
                return new BackendLogin(a.PlayerId, a.NewlyCreated, a.DisplayName, a.AvatarUrl);
            }, done, signedIn: false);

    public void SetDisplayName(string displayName, Action<BackendResult<string>> done) =>
        Send(HttpMethod.Put, "v1/me/display-name", new DisplayNameBody(displayName), BackendJson.Default.DisplayNameBody,
            BackendJson.Default.DisplayNameAnswer, a => a.DisplayName, done);

    public void SetAvatarUrl(string avatarUrl, Action<BackendResult<string>> done) =>
        Send(HttpMethod.Put, "v1/me/avatar", new AvatarBody(avatarUrl), BackendJson.Default.AvatarBody,
            BackendJson.Default.AvatarAnswer, a => a.AvatarUrl, done);

    /// <summary>
    /// No level number is sent, so a level is known only by its place in the list. The array is
    /// built before Send returns, so later changes to the list don't reach the request. The
    /// answer's value has to fit an int.
    /// </summary>
    public void UpdateStatistic(string name, int value, IReadOnlyList<LevelResult> levels, Action<BackendResult<int>> done) =>
        Send(HttpMethod.Post, "v1/me/statistics", new StatisticBody(name, value, levels.Select(l => new[] { l.Stars, l.Score }).ToArray()),
            BackendJson.Default.StatisticBody, BackendJson.Default.StatisticAnswer, a => (int)a.Value, done);

    /// <summary>
    /// Escaping keeps the statistic's name one path segment: "a/b" becomes "a%2Fb". The type
    /// arguments are spelled out because a null body gives nothing to infer them from.
    /// </summary>
    public void GetLeaderboard(string statistic, int start, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Send<object, BoardAnswer, IReadOnlyList<BoardEntry>>(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(statistic)}?start={start}&max={max}",
            null, null, BackendJson.Default.BoardAnswer, Entries, done);

    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Send<object, BoardAnswer, IReadOnlyList<BoardEntry>>(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(statistic)}/around-me?max={max}",
            null, null, BackendJson.Default.BoardAnswer, Entries, done);

    /// <summary>
    /// The answer's content is ignored, but it must still be JSON: {} counts as success, while an
    /// empty body is reported as bad_answer.
    /// </summary>
    public void LinkSocialAccount(string accessToken, bool forceLink, Action<BackendResult<bool>> done) =>
        Send(HttpMethod.Post, "v1/me/links/social", new SocialLinkBody(accessToken, forceLink), BackendJson.Default.SocialLinkBody,
            BackendJson.Default.ErrorAnswer, _ => true, done);

    public void GetFriendsLeaderboard(string statistic, string accessToken, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Send(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(statistic)}/friends", new FriendsBoardBody(accessToken), BackendJson.Default.FriendsBoardBody,
            BackendJson.Default.BoardAnswer, Entries, done);

    private static IReadOnlyList<BoardEntry> Entries(BoardAnswer a) =>
        a.Entries.Select(e => new BoardEntry((int)e.Position, e.PlayerId, e.DisplayName, e.AvatarUrl, (int)e.Value)).ToList();

    /// <summary>
    /// TAnswer is the wire record, parsed on the pool thread; read turns it into the game's T on
    /// the frame loop, where it may touch the ticket. A signed-in call made without a ticket is
    /// still sent, just with no Authorization header, and the server decides.
    /// </summary>
    private void Send<TBody, TAnswer, T>(HttpMethod method, string path, TBody? body, JsonTypeInfo<TBody>? bodyInfo,
        JsonTypeInfo<TAnswer> answerInfo, Func<TAnswer, T> read, Action<BackendResult<T>> done, bool signedIn = true)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null && bodyInfo is not null) request.Content = JsonContent.Create(body, bodyInfo);
        if (signedIn && ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        var cancel = stopping.Token;
        // The task itself gets no cancellation token, so its body runs, and disposes the request,
        // even if stopping is cancelled before it starts.
        _ = Task.Run(async () =>
        {
            BackendResult<TAnswer> result;
            try
            {
                using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
                result = await ReadAsync(response, answerInfo, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // HttpClient's timeout and our own stop both raise TaskCanceledException. Checking
                // the token first tells them apart: after Dispose the call ends without an answer,
                // and done is not called.
                if (cancel.IsCancellationRequested) return;
                var what = e is TaskCanceledException ? $"no answer within {Timeout.TotalSeconds:0} s" : e.Message;
                result = BackendResult<TAnswer>.Failed(new BackendError(BackendFailure.Unreachable, $"network_error: {what} ({Description})"));
            }
            finally
            {
                request.Dispose();
            }
            // Turned into the game's record on the frame loop: a login's ticket is taken there too.
            answers.Enqueue(() => done(result.Succeeded ? BackendResult<T>.Ok(read(result.Value!)) : BackendResult<T>.Failed(result.Error!)));
        }, CancellationToken.None);
    }

    private static async Task<BackendResult<TAnswer>> ReadAsync<TAnswer>(HttpResponseMessage response, JsonTypeInfo<TAnswer> info, CancellationToken cancel)
    {
        var text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        if (response.IsSuccessStatusCode)
        {
            try
            {
                var value = JsonSerializer.Deserialize(text, info);
                // The JSON text "null" parses without an exception but yields no value, so it
                // falls through to bad_answer as well.
                if (value is not null) return BackendResult<TAnswer>.Ok(value);
            }
            catch (JsonException) { }
            return BackendResult<TAnswer>.Failed(new BackendError(BackendFailure.Refused, "bad_answer: the backend's answer could not be read"));
        }
        ErrorAnswer? error = null;
        try { error = JsonSerializer.Deserialize(text, BackendJson.Default.ErrorAnswer); }
        catch (JsonException) { }
        // The body of an error need not be JSON: a 503 carrying an HTML page becomes "503: Service
        // Unavailable".
        var code = error?.Error ?? ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var message = error?.Message ?? response.ReasonPhrase ?? "";
        // 401 gets its own kind so that the caller can tell a lapsed session from other refusals.
        var kind = response.StatusCode == HttpStatusCode.Unauthorized ? BackendFailure.SessionExpired : BackendFailure.Refused;
        return BackendResult<TAnswer>.Failed(new BackendError(kind, $"{code}: {message}"));
    }

    public void Dispose()
    {
        // Cancelling comes first: if the client were disposed before it, requests cut off by that
        // would look like timeouts and queue an Unreachable answer.
        stopping.Cancel();
        http.Dispose();
    }
}
