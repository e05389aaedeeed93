using System.Data.Common;
using System.Threading.Channels;

namespace Zubrik.Server.Storage;

/// <summary>
/// Every write of the SQLite store goes through one connection in arrival order; whatever is waiting when the
/// writer comes round is committed in one transaction, each write in a savepoint of its own so one that fails
/// takes none of the others with it. Writers queue here instead of each waiting on SQLite's lock, whose retries
/// sleep, and the disk is synced once per batch instead of once per write.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly Channel<Write> queue = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    private readonly Task worker;

    public SqliteWriteQueue(Func<CancellationToken, ValueTask<DbConnection>> open)
    {
        this.open = open;
        worker = Task.Run(RunAsync);
    }

    /// <summary>Runs <paramref name="work"/> on the writer's connection; completes once its batch is committed.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var write = new Write<T>(work);
        if (!queue.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        return write.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await worker;
    }

    private async Task RunAsync()
    {
        var batch = new List<Write>(MaxBatch);
        DbConnection? connection = null;
        try
        {
            while (await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write)) batch.Add(write);
                try
                {
                    connection ??= await open(CancellationToken.None);
                    await CommitAsync(connection, batch);
                }
                catch (Exception e)
                {
                    foreach (var write in batch) write.Fail(e);
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private static async Task CommitAsync(DbConnection connection, List<Write> batch)
    {
        await ExecuteAsync(connection, "BEGIN IMMEDIATE");
        try
        {
            foreach (var write in batch)
            {
                await ExecuteAsync(connection, "SAVEPOINT one_write");
                try
                {
                    await write.RunAsync(connection);
                    await ExecuteAsync(connection, "RELEASE one_write");
                }
                catch (Exception e) when (write.Keep(e))
                {
                    await ExecuteAsync(connection, "ROLLBACK TO one_write");
                    await ExecuteAsync(connection, "RELEASE one_write");
                }
            }
            await ExecuteAsync(connection, "COMMIT");
        }
        catch
        {
            try
            {
                await ExecuteAsync(connection, "ROLLBACK");
            }
            catch (DbException)
            {
                // SQLite may have rolled back on its own already.
            }
            throw;
        }
        foreach (var write in batch) write.Finish();
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    private abstract class Write
    {
        public abstract Task RunAsync(DbConnection connection);

        /// <summary>Keeps a write's own failure for its caller; true lets the rest of the batch go on.</summary>
        public abstract bool Keep(Exception e);

        public abstract void Finish();

        public abstract void Fail(Exception e);
    }

    private sealed class Write<T>(Func<DbConnection, CancellationToken, Task<T>> work) : Write
    {
        private T result = default!;
        private Exception? error;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override async Task RunAsync(DbConnection connection)
        {
            error = null;
            // Once queued a write is not cancelled halfway: its batch is one transaction.
            result = await work(connection, CancellationToken.None);
        }

        public override bool Keep(Exception e)
        {
            error = e;
            return true;
        }

        public override void Finish()
        {
            if (error is not null) Done.TrySetException(error);
            else Done.TrySetResult(result);
        }

        public override void Fail(Exception e) => Done.TrySetException(error ?? e);
    }
}
