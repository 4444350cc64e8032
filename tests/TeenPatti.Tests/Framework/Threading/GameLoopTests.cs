/*
 * Checks the order of work within a GameLoop frame, its clock and fixed-step arithmetic, and the
 * handling of callbacks and owners. A frame runs posted actions, then the fixed steps that are
 * due, then the updates, then the scheduler's calls and coroutines. Tests either advance the fake
 * clock and call RunFrame, or call Step, which advances it for them. A loop measures its first
 * frame from its own construction, so it has to be built before the time it should see passes.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Tests.Framework.Threading;

public class GameLoopTests
{
    private readonly FakeTimeProvider _time = new();
    private readonly object _owner = new();
    private readonly List<string> _log = new();

    [Fact]
    public void A_frame_runs_the_queue_then_fixed_steps_then_frame_updates_then_the_scheduler()
    {
        var loop = new GameLoop(_time);
        loop.Updates.Add(_owner, () => _log.Add("update"));
        loop.FixedUpdates.Add(_owner, () => _log.Add("fixed"));
        loop.Scheduler.Invoke(_owner, "call", 0.04, () => _log.Add("call"));
        IEnumerator Routine()
        {
            yield return new WaitForFixedUpdate();
            _log.Add("after fixed");
            // Although this yield is reached during a fixed step, the routine does not resume in
            // the scheduler phase of the same frame but in the next frame.
            yield return null;
            _log.Add("next frame");
        }
        loop.Scheduler.StartCoroutine(_owner, "r", Routine());
        loop.Post(() => _log.Add("posted"));

        // At 0.02 per step this gives two fixed steps. The routine resumes after the first, hence
        // "after fixed" between them, and the call due at 0.04 runs at the end of the same frame.
        _time.Advance(TimeSpan.FromSeconds(0.04));
        loop.RunFrame();

        Assert.Equal(["posted", "fixed", "after fixed", "fixed", "update", "call"], _log);
        _log.Clear();
        loop.RunFrame(); // no time passes: no fixed step
        Assert.Equal(["update", "next frame"], _log);
    }

    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.01, 0)]
    [InlineData(0.1, 5)]
    [InlineData(0.2, 10)]
    [InlineData(0.3, 10)] // a stall: capped, the rest of the backlog is dropped
    [InlineData(60.0, 10)]
    public void Fixed_steps_catch_up_to_the_rate_but_never_more_than_the_cap(double firstFrame, int firstSteps)
    {
        // With steps of 0.02, a frame of 0.1 needs 5 steps; one of 0.3 needs 15, of which 10 run
        // and 5 are dropped.
        var loop = new GameLoop(_time, options: new GameLoopOptions { FixedUpdatesPerSecond = 50, MaxFixedStepsPerFrame = 10 });
        int steps = 0;
        loop.FixedUpdates.Add(_owner, () => steps++);

        _time.Advance(TimeSpan.FromSeconds(firstFrame));
        loop.RunFrame();
        Assert.Equal(firstSteps, steps);

        // The frame after does not pay for the dropped backlog.
        steps = 0;
        _time.Advance(TimeSpan.FromSeconds(0.02));
        loop.RunFrame();
        Assert.Equal(1, steps);
        // Fixed time may trail the clock by at most one step, even after a stall of 60 seconds. A
        // short remainder is kept: 0.01 + 0.02 gives one step and leaves 0.01.
        Assert.InRange(loop.Clock.Time - loop.Clock.FixedTime, 0, loop.Clock.FixedDeltaTime);
    }

    [Theory]
    [InlineData(50, 1f, 50)]
    [InlineData(60, 1f, 60)]
    [InlineData(30.5, 1f, 30)]
    [InlineData(50, 0.5f, 25)]
    [InlineData(50, 0f, 0)]
    public void The_fixed_rate_is_a_setting_and_follows_the_time_scale(double rate, float scale, int stepsPerSecond)
    {
        var loop = new GameLoop(_time, options: new GameLoopOptions { FixedUpdatesPerSecond = rate });
        loop.Clock.TimeScale = scale;
        int steps = 0;
        loop.FixedUpdates.Add(_owner, () => steps++);

        // Frames of 0.01 keep the steps per frame few, so the cap plays no part. At half scale one
        // second is 0.5 of game time, or 25 steps at 50; at 30.5 only the 30 whole steps count.
        loop.Step(1, 100);

        Assert.Equal(stepsPerSecond, steps);
        // The time scale changes how many steps run, not how long each one is.
        Assert.Equal(1 / rate, loop.Clock.FixedDeltaTime, 5);
    }

    [Fact]
    public void Loops_sharing_one_time_provider_each_measure_their_own_frames()
    {
        var first = new GameLoop(_time);
        // The second loop is built 5 seconds later, so the first frame of the first loop lasts 5 +
        // 0.5 seconds and that of the second only 0.5.
        _time.Advance(TimeSpan.FromSeconds(5));
        var second = new GameLoop(_time);
        var deltas = new List<(string, float)>();
        first.Updates.Add(_owner, () => deltas.Add(("first", first.Clock.DeltaTime)));
        second.Updates.Add(_owner, () => deltas.Add(("second", second.Clock.DeltaTime)));

        _time.Advance(TimeSpan.FromSeconds(0.5));
        first.RunFrame();
        second.RunFrame();
        _time.Advance(TimeSpan.FromSeconds(0.25));
        second.RunFrame();
        first.RunFrame();

        Assert.Equal([("first", 5.5f), ("second", 0.5f), ("second", 0.25f), ("first", 0.25f)], deltas);
        Assert.Equal(5.75, first.Clock.Time, 9);
        Assert.Equal(0.75, second.Clock.Time, 9);
    }

    [Theory]
    [InlineData(1.0, 60, 60)]
    [InlineData(0.5, 7, 4)]
    [InlineData(3.0, 50, 150)]
    [InlineData(0.0, 60, 1)]
    public void Step_advances_exactly_the_time_asked_in_equal_frames(double seconds, double fps, int frames)
    {
        var loop = new GameLoop(_time);

        // The frame count is rounded up: 0.5 seconds at 7 per second is 3.5, so 4 frames of 0.125
        // run. Zero seconds still runs one frame.
        loop.Step(seconds, fps);

        Assert.Equal(frames, loop.Clock.FrameCount);
        Assert.Equal(seconds, loop.Clock.Time, 12);
    }

    [Fact]
    public void Step_needs_a_fake_time_provider_and_a_frame_cannot_run_inside_a_frame()
    {
        // Step has to move the clock itself, which the system clock does not allow.
        Assert.Throws<InvalidOperationException>(() => new GameLoop(TimeProvider.System).Step(1));
        var loop = new GameLoop(_time);
        Exception? inner = null;
        // The exception is caught inside the callback, so the test sees it directly and not
        // through the loop's own handling of faults.
        loop.Updates.Add(_owner, () => inner = Record.Exception(loop.RunFrame));
        loop.RunFrame();
        Assert.IsType<InvalidOperationException>(inner);
    }

    [Fact]
    public void Update_callbacks_added_or_removed_during_a_frame_take_effect_safely()
    {
        var loop = new GameLoop(_time);
        var late = new object();
        UpdateRegistration? victim = null;
        loop.Updates.Add(_owner, () =>
        {
            _log.Add($"a@{loop.Clock.FrameCount}");
            if (loop.Clock.FrameCount == 1)
            {
                // The victim comes later in this same frame and must already be skipped, while the
                // callback added next has to wait for frame 2.
                victim!.Dispose();
                loop.Updates.Add(late, () => _log.Add($"late@{loop.Clock.FrameCount}"));
            }
        });
        victim = loop.Updates.Add(_owner, () => _log.Add("victim"));
        // Removes its own registration along with the others of this owner while the list is being
        // run, so only the late callback is left.
        loop.Updates.Add(_owner, () => loop.Updates.Remove(_owner));

        loop.RunFrame();
        loop.RunFrame();

        Assert.Equal(["a@1", "late@2"], _log);
        Assert.Equal(1, loop.Updates.Count);
        Assert.False(loop.Updates.Contains(_owner));
    }

    [Fact]
    public void Releasing_an_owner_drops_its_calls_coroutines_and_callbacks_only()
    {
        var loop = new GameLoop(_time);
        // Both owners register the same kinds of work under the same names, so only the owner can
        // tell them apart.
        var keeper = new object();
        foreach (var who in new[] { _owner, keeper })
        {
            string name = who == _owner ? "gone" : "kept";
            loop.Updates.Add(who, () => _log.Add($"{name} update"));
            loop.FixedUpdates.Add(who, () => _log.Add($"{name} fixed"));
            loop.Scheduler.Invoke(who, "call", 0.02, () => _log.Add($"{name} call"));
            loop.Scheduler.StartCoroutine(who, "co", Ticks(name));
        }

        loop.Release(_owner);
        // One frame of 0.02: enough for one fixed step, one update, the coroutine's next frame and
        // the call due at 0.02.
        loop.Step(0.02, 50);

        Assert.Equal(["kept fixed", "kept update", "kept co", "kept call"], _log);

        IEnumerator Ticks(string name)
        {
            yield return null;
            _log.Add($"{name} co");
        }
    }

    [Fact]
    public void An_await_in_game_code_resumes_on_the_game_thread_inside_a_later_frame()
    {
        var loop = new GameLoop(_time);
        var done = new TaskCompletionSource();
        int gameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long resumedInFrame = -1;
        // An await resumes through the synchronization context that was current when it began, so
        // this must be called from a callback within a frame, not from the test body.
        async void OnClick()
        {
            await done.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = loop.Clock.FrameCount;
        }
        loop.Updates.Add(_owner, () => { if (loop.Clock.FrameCount == 1) OnClick(); });

        loop.RunFrame();
        var network = new Thread(() => done.SetResult());
        network.Start();
        // Once the thread has ended the task is complete, yet nothing may have resumed: the
        // continuation waits for the next frame and does not run on the completing thread.
        network.Join();
        Assert.Null(resumedOn);
        loop.RunFrame();

        Assert.Equal(gameThread, resumedOn);
        Assert.Equal(2, resumedInFrame);
    }
}
