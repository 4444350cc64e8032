using System.Threading.Channels;
using TeenPatti.Leaderboard;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// The one writer of the leaderboard store, on a thread of its own: score posts queue here and are written in
/// batches (one transaction, or one round trip to the cluster's store, each), so a burst of posts costs a few disk
/// syncs and never holds request threads
/// (nor the threads the room relay runs on). A full queue refuses a post at once rather than pile up.
/// </summary>
public sealed class LeaderboardWriter : IHostedService, IDisposable
{
    private readonly Channel<Pending> _queue;
    private readonly ILeaderboardStore _store;
    private readonly ILogger<LeaderboardWriter> _log;
    private readonly int _maxBatch;
    private Thread? _thread;
    private long _batches;

    public LeaderboardWriter(ILeaderboardStore store, LeaderboardOptions options, ILogger<LeaderboardWriter> log)
    {
        _store = store;
        _log = log;
        _maxBatch = Math.Max(1, options.MaxWriteBatch);
        _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(Math.Max(1, options.MaxQueuedPosts))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>Transactions written so far.</summary>
    public long Batches => Interlocked.Read(ref _batches);

    /// <summary>Queues a score; completes once it is stored. Null when the queue is full.</summary>
    public Task? PostAsync(ScoreWrite post)
    {
        var pending = new Pending(post, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        return _queue.Writer.TryWrite(pending) ? pending.Written.Task : null;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Leaderboard writer" };
        _thread.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        // What was accepted is still written: the loop drains the queue before it ends.
        _queue.Writer.TryComplete();
        return Task.Run(() => _thread?.Join(), cancellationToken);
    }

    public void Dispose() => _queue.Writer.TryComplete();

    private void Run()
    {
        var batch = new List<Pending>(_maxBatch);
        var writes = new List<ScoreWrite>(_maxBatch);
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < _maxBatch && reader.TryRead(out var pending))
            {
                batch.Add(pending);
                writes.Add(pending.Post);
            }

            try
            {
                _store.PostAll(writes);
                Interlocked.Increment(ref _batches);
                foreach (var pending in batch)
                    pending.Written.TrySetResult();
            }
            catch (Exception e)
            {
                _log.LogError(e, "Writing {Count} leaderboard scores failed", batch.Count);
                foreach (var pending in batch)
                    pending.Written.TrySetException(e);
            }

            batch.Clear();
            writes.Clear();
        }
    }

    private sealed record Pending(ScoreWrite Post, TaskCompletionSource Written);
}
