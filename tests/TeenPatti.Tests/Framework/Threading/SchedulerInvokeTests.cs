/*
 * Tests the delayed and repeating calls of Scheduler through a GameLoop that runs on a fake clock,
 * so no test waits for real time. A test schedules calls that write to _ran, moves time on, then
 * compares _ran with the expected order. Time moves in two ways: _time.Advance followed by
 * RunFrame gives one frame of that length, while _loop.Step splits a span into frames at the given
 * rate. xUnit builds a new instance for each test case, so the loop and the lists start empty.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Tests.Framework.Threading;

public class SchedulerInvokeTests
{
    private readonly FakeTimeProvider _time = new();
    private readonly GameLoop _loop;
    private readonly List<Exception> _faults = new();
    private readonly object _owner = new();
    private readonly List<string> _ran = new();

    public SchedulerInvokeTests()
    {
        _loop = new GameLoop(_time);
        // Exceptions from scheduled calls end up here instead of leaving the frame, so a test has
        // to look at _faults to notice them.
        _loop.Faulted += _faults.Add;
    }

    private Scheduler Scheduler => _loop.Scheduler;

    private Action Log(string what) => () => _ran.Add(what);

    [Fact]
    public void Calls_run_by_due_time_and_equal_due_times_in_scheduling_order()
    {
        // All five fall due within the single three-second frame, so the order comes from the
        // scheduler: 0 for e, 1 for b and d, 2 for a and c. Ties keep scheduling order even
        // between different owners.
        Scheduler.Invoke(_owner, "a", 2, Log("a"));
        Scheduler.Invoke(_owner, "b", 1, Log("b"));
        Scheduler.Invoke(new object(), "c", 2, Log("c"));
        Scheduler.Invoke(_owner, "d", 1, Log("d"));
        Scheduler.Invoke(_owner, "e", 0, Log("e"));

        _time.Advance(TimeSpan.FromSeconds(3));
        _loop.RunFrame();

        Assert.Equal(["e", "b", "d", "a", "c"], _ran);
        Assert.Empty(_faults);
    }

    [Theory]
    [InlineData(3.0, 60)]
    [InlineData(0.2, 50)]
    [InlineData(5.0, 7)]
    [InlineData(0.6, 1)]
    public void A_call_runs_in_the_first_frame_that_reaches_its_due_time(double delay, double fps)
    {
        double ranAt = -1;
        Scheduler.Invoke(_owner, "late", delay, () => ranAt = _loop.Clock.Time);
        double frame = 1 / fps;

        // Steps only while the next frame would still end before the due time. The 1e-9 absorbs
        // rounding in the summed frames. With a delay of 0.6 at 1 fps the body never runs, because
        // the first frame already ends at 1.
        while (_loop.Clock.Time + frame < delay - 1e-9)
        {
            _loop.Step(frame, fps);
            Assert.True(Scheduler.IsInvoking(_owner, "late"));
        }
        // Two frames leave room for rounding that puts the first one just short of the due time.
        // The range check on ranAt still catches a call that comes a whole frame late.
        _loop.Step(2 * frame, fps);

        Assert.False(Scheduler.IsInvoking(_owner, "late"));
        Assert.InRange(ranAt, delay, delay + frame + 1e-9);
    }

    [Fact]
    public void A_zero_delay_call_scheduled_during_a_frame_runs_in_the_next_frame()
    {
        _loop.Updates.Add(_owner, () =>
        {
            if (_loop.Clock.FrameCount == 1) Scheduler.Invoke(_owner, "soon", 0, () => _ran.Add($"soon@{_loop.Clock.FrameCount}"));
        });
        // A call that re-arms itself with no delay must not spin inside one frame.
        void Again() { _ran.Add($"again@{_loop.Clock.FrameCount}"); if (_loop.Clock.FrameCount < 3) Scheduler.Invoke(_owner, "again", 0, Again); }
        Scheduler.Invoke(_owner, "again", 0, Again);

        _loop.RunFrame();
        _loop.RunFrame();
        _loop.RunFrame();

        // The update runs ahead of the frame's due calls, so in frame 1 "soon" is queued before
        // "again" re-arms itself, and it comes first in frame 2.
        Assert.Equal(["again@1", "soon@2", "again@2", "again@3"], _ran);
    }

    public static TheoryData<string, string[]> CancelWays => new()
    {
        { "handle", ["other name", "other owner", "same name twice"] },
        { "name", ["other name", "other owner"] },
        { "owner", ["other owner"] },
    };

    [Theory]
    [MemberData(nameof(CancelWays))]
    public void Cancelling_drops_exactly_the_calls_it_names(string way, string[] survivors)
    {
        var otherOwner = new object();
        // The other three calls each share less with the target: owner and name, owner only, name
        // only. The handle therefore drops one call, the name two and the owner three.
        var target = Scheduler.Invoke(_owner, "deal", 1, Log("target"));
        Scheduler.Invoke(_owner, "deal", 1, Log("same name twice"));
        Scheduler.Invoke(_owner, "hide", 1, Log("other name"));
        Scheduler.Invoke(otherOwner, "deal", 1, Log("other owner"));

        switch (way)
        {
            case "handle": target.Cancel(); break;
            case "name": Scheduler.CancelInvoke(_owner, "deal"); break;
            case "owner": Scheduler.CancelInvoke(_owner); break;
        }

        Assert.True(target.IsCancelled);
        Assert.False(target.IsPending);
        Assert.Equal(way == "handle", Scheduler.IsInvoking(_owner, "deal"));
        Assert.True(Scheduler.IsInvoking(otherOwner, "deal"));
        _loop.Step(1);
        // Both sides are sorted because this test is about which calls survive, not the order they
        // run in.
        Assert.Equal(survivors.Order(), _ran.Order());
        Assert.False(Scheduler.IsInvoking(_owner));
        Assert.False(Scheduler.IsInvoking(otherOwner));
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        var second = Scheduler.Invoke(_owner, "second", 1, Log("second"));
        // Both calls are due in the first one-second frame, so the second is already due when it
        // is cancelled. Cancelling twice must do no harm.
        Scheduler.Invoke(_owner, "first", 0.5, () => { _ran.Add("first"); second.Cancel(); second.Cancel(); });

        _loop.Step(2, 1);

        Assert.Equal(["first"], _ran);
    }

    [Fact]
    public void A_running_one_shot_call_is_no_longer_invoking_and_may_schedule_itself_again()
    {
        bool invokingInside = true;
        Scheduler.Invoke(_owner, "tick", 1, () =>
        {
            // Read before the call re-arms itself, since the new entry has the same owner and name
            // and would make the answer true.
            invokingInside = Scheduler.IsInvoking(_owner, "tick");
            Scheduler.Invoke(_owner, "tick", 1, Log("re-armed"));
        });

        Assert.True(Scheduler.IsInvoking(_owner, "tick"));
        _loop.Step(1);
        Assert.False(invokingInside);
        Assert.True(Scheduler.IsInvoking(_owner, "tick"));
        _loop.Step(1);
        Assert.Equal(["re-armed"], _ran);
        Assert.False(Scheduler.IsInvoking(_owner, "tick"));
    }

    [Fact]
    public void A_repeating_call_keeps_its_cadence_through_a_long_frame_and_stops_when_cancelled_from_inside()
    {
        var times = new List<double>();
        ScheduledCall? call = null;
        call = Scheduler.InvokeRepeating(_owner, "timer", 0.6, 0.6, () =>
        {
            times.Add(_loop.Clock.Time);
            if (times.Count == 12) call!.Cancel();
        });

        _loop.Step(6, 1); // frames of one second: up to two repetitions per frame
        // Due times 0.6, 1.2 and so on up to 6.0 make ten runs. Counting from the frame that ran
        // the call instead would give fewer.
        Assert.Equal(10, times.Count);
        // This one frame covers many more due times, but the twelfth run cancels the call, and the
        // repetitions still owed in the same frame must be dropped.
        _time.Advance(TimeSpan.FromSeconds(10));
        _loop.RunFrame();

        Assert.Equal(12, times.Count);
        Assert.False(Scheduler.IsInvoking(_owner, "timer"));
        _loop.Step(5);
        Assert.Equal(12, times.Count);
    }

    [Fact]
    public void A_throwing_call_is_reported_and_the_others_still_run()
    {
        Scheduler.Invoke(_owner, "bad", 1, () => throw new InvalidOperationException("boom"));
        Scheduler.Invoke(_owner, "good", 1, Log("good"));

        _loop.Step(1);

        Assert.Equal(["good"], _ran);
        Assert.Equal("boom", Assert.Single(_faults).Message);
    }

    [Theory]
    [InlineData(1f, 2.0, true)]
    [InlineData(0.5f, 1.9, false)]
    [InlineData(0.5f, 4.0, true)]
    [InlineData(2f, 1.0, true)]
    [InlineData(0f, 100.0, false)]
    public void Delays_count_scaled_game_time(float scale, double realSeconds, bool ran)
    {
        // The call is due at 2 seconds of scaled time: 1.9 x 0.5 = 0.95 is too early, 4 x 0.5 = 2
        // is just enough, and a scale of 0 never gets there. UnscaledTime ignores the scale.
        _loop.Clock.TimeScale = scale;
        Scheduler.Invoke(_owner, "deal", 2, Log("deal"));

        _loop.Step(realSeconds, 10);

        Assert.Equal(ran, _ran.Count == 1);
        Assert.Equal(realSeconds, _loop.Clock.UnscaledTime, 9);
        Assert.Equal(realSeconds * scale, _loop.Clock.Time, 6);
    }

    [Fact]
    public void Re_arming_a_long_time_out_over_and_over_does_not_grow_the_timeline()
    {
        for (int turn = 0; turn < 10_000; turn++)
        {
            Scheduler.CancelInvoke(_owner, "TimeOut");
            Scheduler.Invoke(_owner, "TimeOut", 3600, Log("timeout"));
            // A hundred steps of 0.01 add up to one second, so no time-out comes due inside the
            // loop. The limit of 200 below lets some cancelled entries linger, but not all 10,000.
            if (turn % 100 == 0) _loop.Step(0.01, 100);
        }

        Assert.InRange(Scheduler.TimelineCount, 1, 200);
        Assert.True(Scheduler.IsInvoking(_owner, "TimeOut"));
        _loop.Step(3600, 1);
        Assert.Equal(["timeout"], _ran);
    }

    [Fact]
    public void A_fault_handler_that_rethrows_fails_the_frame_and_the_rest_runs_in_the_next_one()
    {
        var strict = new GameLoop(_time);
        strict.Faulted += e => throw new Xunit.Sdk.XunitException("game code threw: " + e.Message);
        strict.Scheduler.Invoke(_owner, "bad", 0, () => throw new InvalidOperationException("boom"));
        strict.Scheduler.Invoke(_owner, "good", 0, Log("good"));

        // The handler's exception leaves RunFrame before "good" has run. The second frame must run
        // "good" and not repeat "bad", which would throw again outside Record.Exception.
        var error = Record.Exception(strict.RunFrame);
        strict.RunFrame();

        Assert.Contains("boom", error?.Message);
        Assert.Equal(["good"], _ran);
    }

    [Fact]
    public void The_time_to_the_next_due_entry_skips_cancelled_ones_and_jumping_there_runs_it()
    {
        Assert.Null(Scheduler.TimeToNextDue());
        Scheduler.Invoke(_owner, "gone", 0.5, Log("gone"));
        Scheduler.Invoke(_owner, "kept", 1.25, Log("kept"));
        // The two-second wait counts from this call, not from the first frame, which is why 2 -
        // 1.25 = 0.75 seconds remain after the jump.
        _loop.Scheduler.StartCoroutine(_owner, "wait", Wait());
        Scheduler.CancelInvoke(_owner, "gone");

        Assert.Equal(TimeSpan.FromSeconds(1.25), Scheduler.TimeToNextDue());
        _time.Advance(Scheduler.TimeToNextDue()!.Value);
        _loop.RunFrame();
        Assert.Equal(["kept"], _ran);

        Assert.Equal(TimeSpan.FromSeconds(0.75), Scheduler.TimeToNextDue());
        _time.Advance(TimeSpan.FromSeconds(0.75));
        _loop.RunFrame();
        Assert.Equal(["kept", "waited"], _ran);
        Assert.Null(Scheduler.TimeToNextDue());

        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(2);
            _ran.Add("waited");
        }
    }
}
