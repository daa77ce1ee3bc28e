using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Spyglass.SignIn.Tests;

/// <summary>The system clock moved on by <see cref="Offset"/>: lets a test step past a lifetime without waiting.</summary>
public sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}

/// <summary>Every log line of a host, at every level, with its exception, to search for what must not be there.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public string Text => string.Join('\n', lines);

    public void AddTo(WebApplicationBuilder builder)
    {
        builder.Logging.AddProvider(this);
        // As talkative as an operator can make it without naming a category.
        builder.Configuration["Logging:LogLevel:Default"] = "Trace";
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}

/// <summary>Makes every request look as if it came from <paramref name="address"/> (a player elsewhere on the network).</summary>
public sealed class RemoteAddressFilter(IPAddress address) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use((HttpContext ctx, RequestDelegate go) =>
        {
            ctx.Connection.RemoteIpAddress = address;
            return go(ctx);
        });
        next(app);
    };

    public static void AddTo(WebApplicationBuilder builder, IPAddress address) =>
        builder.Services.AddSingleton<IStartupFilter>(new RemoteAddressFilter(address));
}
