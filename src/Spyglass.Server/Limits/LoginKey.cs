using System.Text.Json;
using Spyglass.Server.Rules;

namespace Spyglass.Server.Limits;

/// <summary>
/// Logins are limited per device, and the device id is in the body: this middleware reads it ahead
/// of the rate limiter (the body stays readable for the endpoint) and leaves its hash for the limiter.
/// </summary>
public static class LoginKey
{
    private const string ItemKey = "login-device";

    public static string Of(HttpContext ctx) =>
        ctx.Items[ItemKey] as string ?? "address:" + ctx.Connection.RemoteIpAddress;

    public static IApplicationBuilder UseLoginKey(this IApplicationBuilder app, string path, int maxBody) =>
        app.UseWhen(ctx => HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.Path.Equals(path, StringComparison.Ordinal), b => b.Use(async (ctx, next) =>
        {
            ctx.Request.EnableBuffering(bufferThreshold: maxBody, bufferLimit: maxBody);
            try
            {
                var buffer = new byte[maxBody + 1];
                var read = 0;
                int n;
                while (read < buffer.Length && (n = await ctx.Request.Body.ReadAsync(buffer.AsMemory(read), ctx.RequestAborted)) > 0) read += n;
                if (DeviceIdOf(buffer.AsSpan(0, read)) is { } id && Secrets.IsValidDeviceId(id))
                    ctx.Items[ItemKey] = "device:" + Secrets.Hash(id);
            }
            catch (IOException) { /* a body cut short or too long: the endpoint reports it */ }
            ctx.Request.Body.Position = 0;
            await next(ctx);
        }));

    private static string? DeviceIdOf(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isDevice = reader.ValueTextEquals("deviceId") || reader.ValueTextEquals("DeviceId");
                if (!reader.Read()) return null;
                if (isDevice) return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip();
            }
        }
        catch (JsonException) { }
        return null;
    }
}
