/*
 * Gives the endpoints one way to read JSON bodies and to answer. ReadAsync turns the expected body
 * errors into a ready answer, so a handler returns Failure when it is set and uses Body otherwise.
 * Error and Ok build results for handlers, while WriteErrorAsync writes the same error shape
 * straight to an HttpContext.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Spyglass.Server.Api;

/// <summary>Reading request bodies and writing answers, errors always as {"error", "message"}.</summary>
public static class ApiResults
{
    public static IResult Error(int status, string code, string message) =>
        Results.Json(new ErrorResponse(code, message), ServerJson.Default.ErrorResponse, statusCode: status);

    public static IResult Ok<T>(T value, JsonTypeInfo<T> info) => Results.Json(value, info);

    public static Task WriteErrorAsync(HttpContext ctx, int status, string code, string message)
    {
        // Must be set before the body is written, because writing starts the response and fixes
        // its status.
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new ErrorResponse(code, message), ServerJson.Default.ErrorResponse);
    }

    /// <returns>The body, or null with the error answer to send in <c>Failure</c>.</returns>
    public static async Task<(T? Body, IResult? Failure)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> info) where T : class
    {
        if (!request.HasJsonContentType())
            return (null, Error(StatusCodes.Status415UnsupportedMediaType, "invalid_request", "send the body as application/json"));
        try
        {
            var body = await JsonSerializer.DeserializeAsync(request.Body, info, request.HttpContext.RequestAborted);
            // The JSON literal null deserialises without an exception, so it needs its own check
            // to keep Body non-null on success.
            return body is null ? (null, Error(400, "invalid_request", "the body is empty")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Error(400, "invalid_request", "the body is not the JSON this request takes"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The size limit shows up while the body is being read. Bad requests with another
            // status are not caught here.
            return (null, Error(413, "body_too_large", "the body is too large"));
        }
    }
}
