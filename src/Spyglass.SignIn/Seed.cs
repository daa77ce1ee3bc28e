/*
 * Fills the sign-in database at startup with the OpenIddict clients and a few sample accounts.
 * ClientsAsync runs on each start and brings the stored clients in line with the code and
 * settings, while AccountsAsync acts only on an empty accounts table and with a seed password set.
 * The tables must exist before either is called.
 */
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Spyglass.SignIn;

internal static class Seed
{
    /// <summary>
    /// The ids become token subjects and are what Friends refers to.
    /// </summary>
    private static readonly (string Id, string User, string Name)[] People =
    [
        ("1001", "alice", "Alice"), ("1002", "bob", "Bob"), ("1003", "carol", "Carol"), ("1004", "dave", "Dave"),
    ];

    /// <summary>
    /// Each pair is listed once; AccountsAsync stores it in both directions.
    /// </summary>
    private static readonly (string A, string B)[] Friends = [("1001", "1002"), ("1001", "1003"), ("1002", "1004")];

    public static async Task ClientsAsync(IServiceProvider services, IConfiguration config)
    {
        var manager = services.GetRequiredService<IOpenIddictApplicationManager>();
        // The game is a public client without a secret, so it must use PKCE. The redirects name no
        // port because LoopbackApplicationManager accepts any port on them. OpenIddict needs no
        // permission entry for openid and offline_access.
        var desktop = new OpenIddictApplicationDescriptor
        {
            ClientId = SignInApp.DesktopClientId,
            ClientType = ClientTypes.Public,
            ApplicationType = ApplicationTypes.Native,
            ConsentType = ConsentTypes.Explicit,
            DisplayName = "Spyglass",
            RedirectUris = { new Uri("http://127.0.0.1/callback"), new Uri("http://[::1]/callback") },
            Permissions =
            {
                Permissions.Endpoints.Authorization, Permissions.Endpoints.Token, Permissions.Endpoints.Revocation,
                Permissions.GrantTypes.AuthorizationCode, Permissions.GrantTypes.RefreshToken,
                Permissions.ResponseTypes.Code,
                Permissions.Prefixes.Scope + SignInApp.ProfileScope, Permissions.Scopes.Email,
                Permissions.Prefixes.Scope + SignInApp.FriendsScope,
            },
            Requirements = { Requirements.Features.ProofKeyForCodeExchange },
        };
        await Upsert(manager, desktop);

        var secret = config["SignIn:BackendClientSecret"];
        // Without a secret the server's client is not registered, and one stored by an earlier
        // start stays as it was.
        if (!string.IsNullOrEmpty(secret))
        {
            var backend = new OpenIddictApplicationDescriptor
            {
                ClientId = SignInApp.BackendClientId,
                ClientSecret = secret,
                ClientType = ClientTypes.Confidential,
                DisplayName = "Spyglass server",
                Permissions = { Permissions.Endpoints.Introspection },
            };
            await Upsert(manager, backend);
        }
    }

    /// <summary>
    /// Finds the client by its id, so repeated starts update one row instead of adding more. The
    /// descriptor's values replace the stored ones, which undoes changes made directly in the
    /// database.
    /// </summary>
    private static async Task Upsert(IOpenIddictApplicationManager manager, OpenIddictApplicationDescriptor descriptor)
    {
        var existing = await manager.FindByClientIdAsync(descriptor.ClientId!);
        if (existing is null)
        {
            await manager.CreateAsync(descriptor);
        }
        else
        {
            // The secret setting may have changed since the last start.
            await manager.UpdateAsync(existing, descriptor);
        }
    }

    public static async Task AccountsAsync(SignInDb db, IConfiguration config)
    {
        // A single existing account stops the seeding, so later edits to People or Friends do not
        // reach a database already in use.
        if (await db.Accounts.AnyAsync())
        {
            return;
        }
        var password = config["SignIn:SeedPassword"];
        // No password set means no sample accounts; the table stays empty and a later start with
        // the setting fills it.
        if (string.IsNullOrEmpty(password))
        {
            return;
        }
        foreach (var (id, user, name) in People)
        {
            db.Accounts.Add(new Account
            {
                Id = id,
                UserName = user,
                DisplayName = name,
                Email = $"{user}@example.test",
                PasswordHash = Passwords.Hash(password),
            });
        }
        foreach (var (a, b) in Friends)
        {
            // The friends endpoint searches by AccountId alone, so both directions are needed: the
            // three pairs make six rows, and Alice gets 1002 and 1003.
            db.Friendships.Add(new Friendship { AccountId = a, FriendId = b });
            db.Friendships.Add(new Friendship { AccountId = b, FriendId = a });
        }
        // One save writes accounts and friendships in a single transaction. Saved separately, a
        // failure in between would leave accounts without friends, and the check at the top would
        // skip the rest on the next start.
        await db.SaveChangesAsync();
    }
}
