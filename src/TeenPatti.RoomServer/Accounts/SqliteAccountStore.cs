/*
 * Keeps accounts through an injected Entity Framework Core context. Lookups are untracked, and a
 * write that succeeds leaves the change tracker empty, so an account handed in or out stays
 * detached.
 */
using Microsoft.EntityFrameworkCore;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>The accounts in the server's SQLite file, through the request's database context.</summary>
public sealed class SqliteAccountStore(AccountsDbContext db) : IAccountStore
{
    public async Task<Account?> FindBySubAsync(string sub, CancellationToken cancellationToken = default)
    {
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Sub == sub, cancellationToken);
    }

    public async Task<Account?> FindByEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        // Matches only if the stored Email has the same normal form, since TryAddAsync saves it as
        // given.
        string key = AccountRules.NormalizeEmail(email);
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Email == key, cancellationToken);
    }

    public async Task<bool> TryAddAsync(Account account, CancellationToken cancellationToken = default)
    {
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
        finally
        {
            // Without this a refused account would stay tracked as added, and the next save on
            // this context would try to insert it again.
            db.ChangeTracker.Clear();
        }
    }

    public async Task UpdateAsync(Account account, CancellationToken cancellationToken = default)
    {
        db.Accounts.Update(account);
        await db.SaveChangesAsync(cancellationToken);
        db.ChangeTracker.Clear();
    }
}
