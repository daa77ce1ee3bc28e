/*
 * Assembles the web application that Program runs. Build layers the configuration, binds it once
 * into a ServerSettings, registers the services that share it, then adds the middleware and maps
 * the endpoints. The order of the middleware matters, since the later steps use what earlier ones
 * leave on the request. MigrateAsync works on the built app, as it takes the database and clock
 * from its services.
 */
using Microsoft.AspNetCore.Authentication;
using Spyglass.Server.Api;
using Spyglass.Server.Auth;
using Spyglass.Server.Data;
using Spyglass.Server.Limits;
using Spyglass.Server.Rules;

namespace Spyglass.Server;

/// <summary>The game backend as one web application: storage, sign-in by ticket, limits, endpoints.</summary>
public static class ServerApp
{
    /// <param name="configArgs">Configuration arguments (--Spyglass:Key=Value), passed to the host.</param>
    /// <param name="configure">Last word on the builder: tests swap in the test server and a clock.</param>
    public static WebApplication Build(DbTarget db, string[] configArgs, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = configArgs,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Later sources win: environment variables override the file, and the command line
        // overrides both.
        builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
        builder.Configuration.AddEnvironmentVariables();
        builder.Configuration.AddCommandLine(configArgs);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.Logging.AddFilter("Spyglass.Server.Auth", LogLevel.Warning);
        var settings = new ServerSettings();
        builder.Configuration.GetSection("Spyglass").Bind(settings);

        var s = builder.Services;
        s.AddSingleton(settings);
        s.AddSingleton(TimeProvider.System);
        s.AddSingleton(new Database(db));
        s.AddSingleton<PlayerStore>();
        s.AddSingleton<BoardStore>();
        s.AddSingleton(settings.Social);
        s.AddSingleton<SocialStore>();
        s.AddSingleton(sp => new Social.SocialVerifier(new HttpClient(), settings.Social, sp.GetRequiredService<ILogger<Social.SocialVerifier>>()));
        s.AddSingleton(new ScorePlausibility(settings.Scores));
        // Put first in the chain, so the ServerJson metadata is asked before any other resolver.
        s.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Default));
        s.AddAuthentication(TicketAuthentication.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, TicketAuthentication>(TicketAuthentication.SchemeName, null);
        s.AddAuthorization();
        // With a size limit set, each cache entry must state its Size or adding it throws; the
        // limit counts those units, not bytes.
        s.AddMemoryCache(o => o.SizeLimit = 100_000);
        s.AddSpyglassRateLimits(settings.RateLimits);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        // Runs after the registrations above, so a TimeProvider added here is the one resolved.
        // The settings are already bound, so configuration added here does not change them.
        configure?.Invoke(builder);

        var app = builder.Build();
        // Outermost of the middleware added here, so that exceptions thrown in the steps below end
        // as a JSON 500.
        app.UseExceptionHandler(e => e.Run(ctx =>
            ApiResults.WriteErrorAsync(ctx, StatusCodes.Status500InternalServerError, "internal", "the server could not answer")));
        app.UseBodyLimit(settings.MaxBodyBytes);
        // Comes after the body limit, because it reads the body through the capped stream, and
        // before the rate limiter, which needs the device key it stores. Authentication also
        // precedes the limiter, or signed-in players would be counted by address.
        app.UseLoginKey(LoginEndpoints.Path, settings.MaxBodyBytes);
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();
        // Fills in error responses that have no body. It sits innermost, so refusals by the
        // limiter or by authorization do not pass through it.
        app.UseStatusCodePages(ctx => ApiResults.WriteErrorAsync(ctx.HttpContext, ctx.HttpContext.Response.StatusCode,
                ctx.HttpContext.Response.StatusCode == 404 ? "not_found" : "invalid_request", "no such request"));

        LoginEndpoints.Map(app);
        ProfileEndpoints.Map(app);
        StatisticsEndpoints.Map(app);
        BoardEndpoints.Map(app);
        SocialEndpoints.Map(app);
        return app;
    }

    /// <summary>Brings the schema up to date; call before the first request.</summary>
    public static Task MigrateAsync(WebApplication app) =>
        Migrator.MigrateAsync(app.Services.GetRequiredService<Database>(), app.Services.GetRequiredService<TimeProvider>());
}
