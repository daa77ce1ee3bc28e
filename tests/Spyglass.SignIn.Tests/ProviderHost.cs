/*
 * Starts the sign-in provider on a free loopback port, with its database in a temporary directory,
 * for tests to reach over real HTTP. StartAsync builds, prepares and starts the app in that order,
 * and reads the issuer address afterwards, because the port is not known earlier. DisposeAsync
 * stops the app before deleting the directory.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Spyglass.SignIn.Tests;

/// <summary>A real provider process-in-a-test on 127.0.0.1 with a throwaway database.</summary>
public sealed class ProviderHost : IAsyncDisposable
{
    public const string BackendSecret = "test-backend-secret";
    public const string Password = "test-password";

    private readonly WebApplication _app;
    private readonly string _dir;

    private ProviderHost(WebApplication app, string dir, Uri issuer)
    {
        _app = app;
        _dir = dir;
        Issuer = issuer;
    }

    public Uri Issuer { get; }

    /// <param name="configure">Runs on the provider's builder: a clock, a log sink, a stand-in remote address.</param>
    public static async Task<ProviderHost> StartAsync(string? autoApprove = null, Action<WebApplicationBuilder>? configure = null)
    {
        var dir = Directory.CreateTempSubdirectory("spyglass-signin-").FullName;
        // Port 0 lets the system pick a free port, so several hosts can run side by side. The seed
        // password is the one tests type into the login page.
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "signin.db"),
            "--SignIn:EphemeralKeys", "true", "--SignIn:SeedPassword", Password,
            "--SignIn:BackendClientSecret", BackendSecret, "--Logging:LogLevel:Default", "Warning",
        };
        if (autoApprove is not null)
        {
            args.AddRange(["--auto-approve", autoApprove]);
        }
        var app = SignInApp.Build([.. args], configure);
        await SignInApp.PrepareAsync(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        // Leaves exactly one trailing slash, so tests can resolve paths such as "connect/token"
        // against the issuer.
        return new ProviderHost(app, dir, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections would otherwise hold the database file open and could block the
        // delete; a directory left behind is tolerated.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
