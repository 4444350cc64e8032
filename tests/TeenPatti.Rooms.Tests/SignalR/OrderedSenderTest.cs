/*
 * Tests that OrderedSender starts frames one at a time and in order, and what becomes of its queue
 * on completion and on failure. The send delegate records each frame's first byte, then returns a
 * finished task or the gate held in pending, which the test completes or faults by hand. Slow has
 * to be called before the frame is enqueued, because the delegate looks for the gate when the send
 * starts.
 */
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.Rooms.Tests.SignalR;

public sealed class OrderedSenderTest
{
    private readonly List<int> started = [];
    private readonly Dictionary<int, TaskCompletionSource> pending = [];
    private readonly OrderedSender sender;

    public OrderedSenderTest()
    {
        // Frames 1.. carry their number; those listed in `slow` do not finish until the test says so.
        sender = new OrderedSender(frame =>
        {
            var n = frame[0];
            lock (started) started.Add(n);
            if (!pending.TryGetValue(n, out var gate)) return Task.CompletedTask;
            return gate.Task;
        });
    }

    [Fact]
    public async Task Frames_behind_a_slow_send_wait_for_it_and_then_go_in_order()
    {
        Slow(2);
        Slow(4);
        foreach (var n in new byte[] { 1, 2, 3, 4, 5 }) sender.Enqueue([n]);
        // There is no wait here: sends 1 and 2 must have started before Enqueue returned, with 3
        // to 5 held behind gate 2.
        Assert.Equal([1, 2], Started());

        pending[2].SetResult();
        await Until(() => Started().Count == 4);
        Assert.Equal([1, 2, 3, 4], Started());

        sender.Enqueue([6]);
        var done = sender.CompleteAsync();
        // Gate 4 is still shut, so completion has to wait for 4, 5 and 6.
        Assert.False(done.IsCompleted);
        pending[4].SetResult();
        await done.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal([1, 2, 3, 4, 5, 6], Started());

        sender.Enqueue([7]);
        Assert.DoesNotContain(7, Started());
    }

    [Fact]
    public async Task A_failed_send_drops_what_waits_behind_it_and_is_reported_once()
    {
        var failures = 0;
        sender.Failed += _ => Interlocked.Increment(ref failures);
        Slow(1);
        sender.Enqueue([1]);
        sender.Enqueue([2]);
        pending[1].SetException(new IOException("gone"));
        // Completion must end normally after the failed send; the error surfaces only through
        // Failed.
        await sender.CompleteAsync().WaitAsync(TimeSpan.FromSeconds(5));
        sender.Enqueue([3]);

        Assert.Equal([1], Started());
        Assert.Equal(1, failures);
    }

    /// <summary>
    /// Asynchronous continuations keep SetResult from running the sender's drain inline on the
    /// test's thread.
    /// </summary>
    private void Slow(int n) => pending[n] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    private List<int> Started()
    {
        lock (started) return [.. started];
    }

    // The drain continues on the thread pool: wait for it, bounded.
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < deadline) await Task.Yield();
        Assert.True(condition());
    }
}
