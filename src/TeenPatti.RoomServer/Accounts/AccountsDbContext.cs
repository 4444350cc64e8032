/*
 * Maps accounts to their table, keyed by Sub; OpenIddict's entities join the same model through
 * the options set in AccountServices.
 */
using Microsoft.EntityFrameworkCore;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>The accounts file: the accounts and the provider's own tables (applications, grants, tokens).</summary>
public sealed class AccountsDbContext(DbContextOptions<AccountsDbContext> options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        base.OnModelCreating(modelBuilder);
        var account = modelBuilder.Entity<Account>();
        account.HasKey(a => a.Sub);
        // Lets the database itself refuse a second account with the same email, even when two
        // sign-ups run at the same moment and both found it free.
        account.HasIndex(a => a.Email).IsUnique();
        account.Property(a => a.Sub).HasMaxLength(64);
        account.Property(a => a.Email).HasMaxLength(AccountRules.MaxEmailLength);
        account.Property(a => a.DisplayName).HasMaxLength(AccountRules.MaxDisplayNameLength);
    }
}
