/*
 * Checks the queue that hands actions from other threads to the one thread that calls Drain. The
 * tests post actions, drain on the test thread and compare what ran, in which order and on which
 * thread. Between them they hold three rules: each sender's order is kept, an action posted during
 * a drain waits for the next one, and a throwing action is reported without stopping those behind
 * it.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Tests.Framework.Threading;

public class GameThreadQueueTests
{
    [Fact]
    public void Actions_posted_from_other_threads_all_run_on_the_draining_thread_in_each_senders_order()
    {
        var queue = new GameThreadQueue();
        const int senders = 4, perSender = 2000;
        var seen = new List<(int Sender, int Index, int Thread)>();
        var posting = Enumerable.Range(0, senders).Select(s => new Thread(() =>
        {
            for (int i = 0; i < perSender; i++)
            {
                // A for loop has one variable i for all its closures, so each action needs its own
                // copy or it would record whatever i holds when it finally runs.
                int index = i;
                queue.Post(() => seen.Add((s, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        posting.ForEach(t => t.Start());

        // Draining while the senders are still posting makes both sides overlap. The drain after
        // Join picks up what was posted after the loop's last pass, so the counts add up to 4 x
        // 2000 = 8000.
        int ran = 0;
        while (posting.Any(t => t.IsAlive)) ran += queue.Drain();
        posting.ForEach(t => t.Join());
        ran += queue.Drain();

        Assert.Equal(senders * perSender, ran);
        Assert.All(seen, item => Assert.Equal(Environment.CurrentManagedThreadId, item.Thread));
        foreach (var group in seen.GroupBy(x => x.Sender))
            Assert.Equal(Enumerable.Range(0, perSender), group.Select(x => x.Index));
    }

    [Fact]
    public void An_action_posted_while_the_queue_drains_waits_for_the_next_drain()
    {
        var queue = new GameThreadQueue();
        var log = new List<string>();
        queue.Post(() => { log.Add("first"); queue.Post(() => log.Add("posted inside")); });

        Assert.Equal(1, queue.Drain());
        Assert.Equal(["first"], log);
        Assert.Equal(1, queue.Drain());
        Assert.Equal(["first", "posted inside"], log);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_next_one_still_runs()
    {
        var logger = new FakeLogger();
        var queue = new GameThreadQueue(logger);
        var faults = new List<Exception>();
        queue.Faulted += faults.Add;
        bool nextRan = false;
        queue.Post(() => throw new InvalidOperationException("camera gone"));
        queue.Post(() => nextRan = true);

        queue.Drain();

        Assert.True(nextRan);
        Assert.Equal("camera gone", Assert.Single(faults).Message);
        var record = Assert.Single(logger.Collector.GetSnapshot());
        Assert.Equal(LogLevel.Error, record.Level);
        Assert.Equal("camera gone", record.Exception?.Message);
    }
}
