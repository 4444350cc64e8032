namespace TeenPatti.RoomServer.Accounts;

/// <summary>Where accounts live; the pages and the token endpoints only go through this.</summary>
public interface IAccountStore
{
    Task<Account?> FindBySubAsync(string sub, CancellationToken cancellationToken = default);

    Task<Account?> FindByEmailAsync(string email, CancellationToken cancellationToken = default);

    /// <summary>Adds <paramref name="account"/>; false when its email is taken.</summary>
    Task<bool> TryAddAsync(Account account, CancellationToken cancellationToken = default);

    Task UpdateAsync(Account account, CancellationToken cancellationToken = default);
}
