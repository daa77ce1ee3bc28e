using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using OpenIddict.Validation.AspNetCore;

namespace Spyglass.SignIn;

/// <summary>Builds the sign-in provider: OpenIddict's server over SQLite, with its login and consent pages.</summary>
public static class SignInApp
{
    public const string DesktopClientId = "spyglass-desktop";
    public const string BackendClientId = "spyglass-server";
    public const string FriendsScope = "user_friends";
    public const string ProfileScope = "public_profile";

    /// <param name="configure">Runs last on the builder: tests plug in a clock or a log sink there.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var config = builder.Configuration;
        var dbPath = config["db"] ?? "spyglass-signin.db";
        // OpenIddict writes the PKCE verifier into its information lines and whole tokens into its trace
        // lines: keep it to warnings whatever the default level. Debugging it means naming a narrower
        // category (OpenIddict.Server) in the settings, knowing the log then holds secrets.
        builder.Logging.AddFilter("OpenIddict", LogLevel.Warning);

        builder.Services.AddDbContext<SignInDb>(o =>
        {
            o.UseSqlite($"Data Source={dbPath}");
            o.UseOpenIddict();
        });
        builder.Services.AddAntiforgery();
        builder.Services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme)
            .AddCookie(o =>
            {
                o.LoginPath = "/account/login";
                o.Cookie.Name = "spyglass-signin";
                o.Cookie.SameSite = SameSiteMode.Lax;
                o.ExpireTimeSpan = TimeSpan.FromMinutes(30);
            });
        builder.Services.AddAuthorization();

        builder.Services.AddOpenIddict()
            .AddCore(o =>
            {
                o.UseEntityFrameworkCore().UseDbContext<SignInDb>();
                o.ReplaceApplicationManager(typeof(LoopbackApplicationManager<>));
            })
            .AddServer(o =>
            {
                o.SetAuthorizationEndpointUris("connect/authorize")
                    .SetTokenEndpointUris("connect/token")
                    .SetRevocationEndpointUris("connect/revoke")
                    .SetIntrospectionEndpointUris("connect/introspect");
                o.AllowAuthorizationCodeFlow().AllowRefreshTokenFlow();
                o.RequireProofKeyForCodeExchange();
                o.RegisterScopes(
                    OpenIddictConstants.Scopes.OpenId, OpenIddictConstants.Scopes.OfflineAccess,
                    ProfileScope, OpenIddictConstants.Scopes.Email, FriendsScope);
                o.SetAuthorizationCodeLifetime(TimeSpan.FromSeconds(60));
                o.SetAccessTokenLifetime(TimeSpan.FromHours(1));
                o.SetRefreshTokenLifetime(TimeSpan.FromDays(30));
                // Refresh tokens rotate: each use returns a new one, and the old one is spent at once.
                o.SetRefreshTokenReuseLeeway(TimeSpan.Zero);
                if (config.GetValue("SignIn:EphemeralKeys", false))
                {
                    o.AddEphemeralEncryptionKey().AddEphemeralSigningKey();
                }
                else
                {
                    o.AddDevelopmentEncryptionCertificate().AddDevelopmentSigningCertificate();
                }
                o.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    // A provider for this machine speaks plain HTTP on loopback.
                    .DisableTransportSecurityRequirement();
            })
            .AddValidation(o =>
            {
                o.UseLocalServer();
                o.UseAspNetCore();
            });

        configure?.Invoke(builder);
        var app = builder.Build();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseAntiforgery();
        AuthorizeEndpoints.Map(app);
        AccountEndpoints.Map(app);
        MeEndpoints.Map(app);
        return app;
    }

    /// <summary>Creates the tables and seeds the clients and the accounts.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        await using var scope = app.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<SignInDb>();
        await db.Database.EnsureCreatedAsync();
        await Seed.ClientsAsync(scope.ServiceProvider, app.Configuration);
        await Seed.AccountsAsync(db, app.Configuration);
    }

    internal const string ValidationScheme = OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme;
}
