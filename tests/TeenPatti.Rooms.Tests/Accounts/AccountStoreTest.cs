/*
 * Runs one set of account cases against two stores, so both must behave alike. Table pairs each
 * store kind with each case name, and the test method builds an empty store of that kind and
 * passes it to the named case. The cases reuse the same subjects and emails, so they work only if
 * no store is shared between runs. Accounts are compared through flattened tuples.
 */
using Microsoft.EntityFrameworkCore;
using TeenPatti.RoomServer.Accounts;
using TeenPatti.Rooms.Tests.Cluster;

namespace TeenPatti.Rooms.Tests.Accounts;

/// <summary>One table of cases, run against each account store: the server's SQLite file, and a cluster's Redis.</summary>
public sealed class AccountStoreTest(RedisFixture redis) : IClassFixture<RedisFixture>
{
    /// <summary>
    /// The 250 ms are deliberate in effect: Shape compares the creation time, so a store that cut
    /// it to whole seconds would fail.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 3, 5, 10, 0, 0, 250, TimeSpan.Zero);

    private static readonly Dictionary<string, Func<IAccountStore, Task>> Cases = new()
    {
        ["an account is found by its subject and by its email in any case"] = async store =>
        {
            Assert.True(await store.TryAddAsync(New("s1", "asha@example.com", [1, 2, 3])));
            Assert.Equal(Shape(New("s1", "asha@example.com", [1, 2, 3])), Shape(await store.FindBySubAsync("s1")));
            Assert.Equal("s1", (await store.FindByEmailAsync("Asha@Example.COM"))?.Sub);
            Assert.Null(await store.FindBySubAsync("s2"));
            Assert.Null(await store.FindByEmailAsync("ravi@example.com"));
        },
        ["an email is taken once"] = async store =>
        {
            Assert.True(await store.TryAddAsync(New("s1", "asha@example.com")));
            // Refusal must leave nothing behind: the email still leads to s1, and s2 can't be
            // found by subject either.
            Assert.False(await store.TryAddAsync(New("s2", "asha@example.com")));
            Assert.Equal("s1", (await store.FindByEmailAsync("asha@example.com"))?.Sub);
            Assert.Null(await store.FindBySubAsync("s2"));
        },
        ["an update keeps the new name, password and picture, and a picture taken away"] = async store =>
        {
            await store.TryAddAsync(New("s1", "asha@example.com", [9]));
            var account = (await store.FindBySubAsync("s1"))!;
            account.DisplayName = "Asha K";
            account.PasswordHash = "rehashed";
            account.Picture = [4, 5];
            await store.UpdateAsync(account);
            // Read back by email here and by subject below, so an update has to show through both
            // lookups.
            Assert.Equal(("Asha K", "rehashed", "04-05"), Parts(await store.FindByEmailAsync("asha@example.com")));
            account.Picture = null;
            await store.UpdateAsync(account);
            Assert.Equal(("Asha K", "rehashed", ""), Parts(await store.FindBySubAsync("s1")));
        },
    };

    /// <summary>
    /// Passes names instead of the delegates, so each row is plain text that the test runner can
    /// list. Two stores with three cases give six rows.
    /// </summary>
    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "redis" })
        {
            foreach (var name in Cases.Keys)
                data.Add(store, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public async Task Each_store_keeps_the_same_accounts(string kind, string name)
    {
        if (kind == "redis")
        {
            // The connection is shared through the class fixture, so a fresh prefix keeps each
            // case's keys apart from the others'.
            await Cases[name](new RedisAccountStore(redis.Connection, RedisFixture.NewPrefix()));
            return;
        }
        var folder = Directory.CreateTempSubdirectory("accounts-");
        try
        {
            // Without pooling the file is closed when the context is disposed, which happens on
            // leaving the try block, before the folder is deleted.
            var options = new DbContextOptionsBuilder<AccountsDbContext>()
                .UseSqlite($"Data Source={Path.Combine(folder.FullName, "accounts.db")};Pooling=False").Options;
            await using var db = new AccountsDbContext(options);
            await db.Database.EnsureCreatedAsync();
            await Cases[name](new SqliteAccountStore(db));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Account New(string sub, string email, byte[]? picture = null) => new()
    {
        Sub = sub,
        Email = email,
        PasswordHash = "hash-of-" + sub,
        DisplayName = "Player " + sub,
        Picture = picture,
        Created = T0,
    };

    /// <summary>
    /// The picture becomes hex text because arrays in a tuple compare by reference. A null picture
    /// and an empty one both give an empty string.
    /// </summary>
    private static object? Shape(Account? a) =>
        a is null ? null : (a.Sub, a.Email, a.PasswordHash, a.DisplayName, Convert.ToHexString(a.Picture ?? []), a.Created);

    /// <summary>
    /// Bytes 4 and 5 read as "04-05", and a missing picture as an empty string. A null account
    /// throws, which fails the case.
    /// </summary>
    private static (string, string, string) Parts(Account? a) =>
        (a!.DisplayName, a.PasswordHash, BitConverter.ToString(a.Picture ?? []));
}
