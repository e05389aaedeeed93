using Zubrik.Server.Storage;

namespace Zubrik.Server.Tests;

/// <summary>Writes queued together on the SQLite store: each one's outcome is its own, whatever else shares its commit.</summary>
public sealed class SqliteWriteQueueTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-queue-").FullName;
    private SqliteServerStore store = null!;

    public async Task InitializeAsync()
    {
        store = new SqliteServerStore(Path.Combine(folder, "server.db"));
        await store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_refused_write_among_many_at_once_leaves_the_others_stored()
    {
        var users = Enumerable.Range(0, 200).Select(i => new SocialUser("u" + i, "N" + i)).ToList();

        // Every tenth user comes twice under another id with the same device secret: the second of each is refused.
        var adds = users.Select(u => store.TryAddSocialUserAsync(u, "secret-" + u.Id, 1))
            .Concat(users.Where((_, i) => i % 10 == 0).Select(u => store.TryAddSocialUserAsync(u with { Id = "again-" + u.Id }, "secret-" + u.Id, 2)))
            .ToList();
        var results = await Task.WhenAll(adds);

        Assert.All(results.Take(200), Assert.True);
        Assert.All(results.Skip(200), Assert.False);
        foreach (var u in users) Assert.Equal(u, await store.FindSocialUserBySecretAsync("secret-" + u.Id));
        Assert.Null(await store.GetSocialUserAsync("again-u0"));
    }

    [Fact]
    public async Task Saves_and_logins_queued_together_all_land_and_a_failed_login_is_retried_with_a_new_id()
    {
        var first = await store.LoginAsync("open-0", "Ann", () => "100000000001");
        var ids = new Queue<string>(["100000000001", "100000000002"]);

        // The second login draws the id the first already has, then a free one.
        var second = store.LoginAsync("open-1", "Bea", () => ids.Dequeue());
        var saves = Enumerable.Range(0, 50).Select(i => store.UpdateSaveAsync(first.UserId, "save-" + i, i)).ToList();
        var saved = await Task.WhenAll(saves);

        Assert.Equal("100000000002", (await second).UserId);
        Assert.All(saved, Assert.True);
        Assert.StartsWith("save-", (await store.GetAccountAsync(first.UserId))!.PerData);
    }
}
