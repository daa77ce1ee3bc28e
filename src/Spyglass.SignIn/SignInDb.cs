/*
 * Puts the accounts, their friendships and OpenIddict's entities into one Entity Framework model,
 * with keys and the unique index set in OnModelCreating.
 */
using Microsoft.EntityFrameworkCore;

namespace Spyglass.SignIn;

/// <summary>The provider's own accounts and friendships, beside OpenIddict's tables.</summary>
internal sealed class SignInDb(DbContextOptions<SignInDb> options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<Friendship> Friendships => Set<Friendship>();

    protected override void OnModelCreating(ModelBuilder builder)
    {
        base.OnModelCreating(builder);
        builder.UseOpenIddict();
        builder.Entity<Account>().HasKey(a => a.Id);
        // The database itself refuses a second account with the same user name, so the save fails.
        builder.Entity<Account>().HasIndex(a => a.UserName).IsUnique();
        // The pair is the key: A to B and B to A are separate rows, and neither can be stored
        // twice.
        builder.Entity<Friendship>().HasKey(f => new { f.AccountId, f.FriendId });
    }
}

internal sealed class Account
{
    public string Id { get; set; } = "";
    public string UserName { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string Email { get; set; } = "";
    public string PasswordHash { get; set; } = "";
}

/// <summary>One direction of a friendship; seeding writes both.</summary>
internal sealed class Friendship
{
    public string AccountId { get; set; } = "";
    public string FriendId { get; set; } = "";
}
