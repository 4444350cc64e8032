using Microsoft.EntityFrameworkCore;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>The accounts in the server's SQLite file, through its database context.</summary>
public sealed class SqliteAccountStore(IDbContextFactory<AccountsDbContext> contexts) : IAccountStore
{
    public async Task<Account?> FindBySubAsync(string sub, CancellationToken cancellationToken = default)
    {
        await using var db = await contexts.CreateDbContextAsync(cancellationToken);
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Sub == sub, cancellationToken);
    }

    public async Task<Account?> FindByEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        string key = AccountRules.NormalizeEmail(email);
        await using var db = await contexts.CreateDbContextAsync(cancellationToken);
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Email == key, cancellationToken);
    }

    public async Task<bool> TryAddAsync(Account account, CancellationToken cancellationToken = default)
    {
        await using var db = await contexts.CreateDbContextAsync(cancellationToken);
        db.Accounts.Add(account);
        try
        {
            await db.SaveChangesAsync(cancellationToken);
            return true;
        }
        catch (DbUpdateException)
        {
            // The unique email index: two sign-ups of one address, the later loses.
            return false;
        }
    }

    public async Task UpdateAsync(Account account, CancellationToken cancellationToken = default)
    {
        await using var db = await contexts.CreateDbContextAsync(cancellationToken);
        db.Accounts.Update(account);
        await db.SaveChangesAsync(cancellationToken);
    }
}
