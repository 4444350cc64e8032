/*
 * Checks how coroutines run on the Scheduler of a GameLoop: when each kind of yield resumes, and
 * what stopping or throwing does to a routine and to its neighbours. Most tests start local
 * iterators that write to _log, drive the frames by hand and compare the entries. RunFrame takes
 * the time the fake clock has moved since the last frame, so without an Advance it counts a frame
 * in which no time passes; Step moves the clock itself, in equal frames. StartCoroutine runs a
 * routine up to its first yield before it returns, so entries can appear before any frame.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Tests.Framework.Threading;

public class CoroutineTests
{
    private readonly FakeTimeProvider _time = new();
    private readonly GameLoop _loop;
    private readonly List<Exception> _faults = new();
    /// <summary>
    /// Coroutines are found by owner and name together, so a plain object is enough to tell owners
    /// apart.
    /// </summary>
    private readonly object _owner = new();
    private readonly List<string> _log = new();

    public CoroutineTests()
    {
        _loop = new GameLoop(_time);
        // An exception thrown by a coroutine does not come out of RunFrame but arrives here, so a
        // test has to look at _faults to notice it.
        _loop.Faulted += _faults.Add;
    }

    private Scheduler Scheduler => _loop.Scheduler;

    /// <summary>
    /// It is 0 until the first frame; inside a frame it is that frame's own number, counted from 1.
    /// </summary>
    private long Frame => _loop.Clock.FrameCount;

    [Fact]
    public void A_started_coroutine_runs_at_once_up_to_its_first_yield_then_once_per_frame_on_null()
    {
        IEnumerator Routine()
        {
            for (int i = 0; i < 3; i++)
            {
                _log.Add($"step{i}@{Frame}");
                yield return null;
            }
            _log.Add($"end@{Frame}");
        }

        var coroutine = Scheduler.StartCoroutine(_owner, "r", Routine());
        Assert.Equal(["step0@0"], _log);

        for (int i = 0; i < 4; i++) _loop.RunFrame();

        Assert.Equal(["step0@0", "step1@1", "step2@2", "end@3"], _log);
        Assert.False(coroutine.IsRunning);
        Assert.False(Scheduler.IsCoroutineRunning(_owner, "r"));
        // A finished routine must leave no wake-up behind in the scheduler.
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void Wait_for_seconds_counts_scaled_time_and_orders_with_calls_due_at_the_same_time()
    {
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(1);
            _log.Add($"co@{_loop.Clock.Time:0.0}");
            yield return new WaitForSeconds(2);
            _log.Add($"co@{_loop.Clock.Time:0.0}");
        }

        // The two calls and the coroutine's first wait all fall due at time 1, so the order in
        // which they were scheduled decides the order in which they run.
        Scheduler.Invoke(_owner, "before", 1, () => _log.Add("call before"));
        Scheduler.StartCoroutine(_owner, "r", Routine());
        Scheduler.Invoke(_owner, "after", 1, () => _log.Add("call after"));
        // Step takes unscaled seconds: 0.4 gives game time 0.8, which is too early, 0.1 more gives
        // 1.0, and a further second gives 3.0, when the second wait ends.
        _loop.Clock.TimeScale = 2;

        _loop.Step(0.4, 10);
        Assert.Empty(_log);
        _loop.Step(0.1, 10);
        Assert.Equal(["call before", "co@1.0", "call after"], _log);
        _loop.Step(1, 10);

        Assert.Equal(["call before", "co@1.0", "call after", "co@3.0"], _log);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_after_each_fixed_step_callbacks_even_several_in_one_frame()
    {
        _loop.FixedUpdates.Add(_owner, () => _log.Add("fixed"));
        IEnumerator Flight()
        {
            for (int i = 0; i < 4; i++)
            {
                yield return new WaitForFixedUpdate();
                // Within a fixed step DeltaTime is the step length of 0.02, although the frame
                // around it lasts 0.06.
                _log.Add($"flight{i} dt={_loop.Clock.DeltaTime:0.00}");
            }
        }
        Scheduler.StartCoroutine(_owner, "flight", Flight());

        _time.Advance(TimeSpan.FromSeconds(0.06)); // three steps at 50 per second
        _loop.RunFrame();

        Assert.Equal(["fixed", "flight0 dt=0.02", "fixed", "flight1 dt=0.02", "fixed", "flight2 dt=0.02"], _log);
        // The total is now 0.07, short of the fourth step at 0.08, so nothing may be logged. The
        // next 0.01 completes that step, because the remainder is carried over between frames.
        _time.Advance(TimeSpan.FromSeconds(0.01));
        _loop.RunFrame();
        Assert.Equal(6, _log.Count);
        _time.Advance(TimeSpan.FromSeconds(0.01));
        _loop.RunFrame();
        Assert.Equal(["fixed", "flight3 dt=0.02"], _log[6..]);
    }

    [Fact]
    public void A_nested_routine_runs_to_completion_before_its_parent_goes_on()
    {
        IEnumerator Child(string name)
        {
            _log.Add($"{name} start@{Frame}");
            yield return null;
            _log.Add($"{name} end@{Frame}");
        }
        IEnumerator Parent()
        {
            _log.Add($"parent@{Frame}");
            // Yielding an enumerator starts the child at once, in the same frame. When it ends the
            // parent goes on without losing a frame: "a end", "between" and "b start" all happen
            // in frame 1.
            yield return Child("a");
            _log.Add($"between@{Frame}");
            yield return Child("b");
            _log.Add($"parent end@{Frame}");
        }

        Scheduler.StartCoroutine(_owner, "p", Parent());
        for (int i = 0; i < 3; i++) _loop.RunFrame();

        Assert.Equal(["parent@0", "a start@0", "a end@1", "between@1", "b start@1", "b end@2", "parent end@2"], _log);
    }

    [Fact]
    public void A_routine_that_yields_another_coroutine_waits_until_that_one_ends_or_is_stopped()
    {
        IEnumerator Worker()
        {
            yield return new WaitForSeconds(1);
            _log.Add($"worker done@{_loop.Clock.Time:0.0}");
        }
        IEnumerator Forever()
        {
            while (true) yield return null;
        }
        var worker = Scheduler.StartCoroutine(_owner, "w", Worker());
        // This routine has no end of its own, so only a stop can release whoever waits for it.
        var forever = Scheduler.StartCoroutine(_owner, "f", Forever());
        IEnumerator Waiter()
        {
            // Yielding a handle waits for a coroutine that is already running on its own, where
            // yielding an enumerator would run it as a child.
            yield return worker;
            _log.Add($"after worker@{_loop.Clock.Time:0.0}");
            yield return forever;
            _log.Add($"after forever@{_loop.Clock.Time:0.0}");
        }
        Scheduler.StartCoroutine(_owner, "waiter", Waiter());

        _loop.Step(1.5, 10);
        Assert.Equal(["worker done@1.0", "after worker@1.0"], _log);
        // The stop does not resume the waiter on the spot: the clock stands at 1.5 here, and the
        // waiter logs 1.6, in the next frame.
        Scheduler.StopCoroutine(_owner, "f");
        _loop.Step(0.1, 10);
        Assert.Equal("after forever@1.6", _log[^1]);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)] // already true: still waits for the next frame
    public void Wait_until_resumes_in_the_first_later_frame_where_the_condition_holds(bool openAtStart, long expectedFrame)
    {
        // The condition is looked at in later frames, not at the yield itself. If it starts false
        // it turns true after two frames, so the routine resumes in frame 3; if it starts true, in
        // frame 1.
        bool open = openAtStart;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => open);
            _log.Add($"open@{Frame}");
        }
        Scheduler.StartCoroutine(_owner, "r", Routine());

        Assert.Empty(_log);
        _loop.RunFrame();
        _loop.RunFrame();
        open = true;
        _loop.RunFrame();

        Assert.Equal([$"open@{expectedFrame}"], _log);
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("all of owner")]
    [InlineData("by handle")]
    [InlineData("from inside")]
    public void A_stopped_coroutine_never_resumes_and_its_finally_runs(string how)
    {
        var other = new object();
        // Set only once StartCoroutine has returned. The routine may still use it, because its
        // first run ends at the first yield and the stop comes after that.
        Coroutine? self = null;
        IEnumerator Routine(string name, bool stopSelf)
        {
            try
            {
                _log.Add($"{name} start");
                yield return null;
                if (stopSelf)
                {
                    switch (how)
                    {
                        case "by name": Scheduler.StopCoroutine(_owner, "target"); break;
                        case "all of owner": Scheduler.StopAllCoroutines(_owner); break;
                        default: self!.Stop(); break;
                    }
                    // A stop does not cut off code that is running: the routine goes on to its
                    // next yield, and only then is it dropped and its finally run.
                    _log.Add($"{name} goes on until its yield");
                }
                yield return null;
                _log.Add($"{name} resumed");
            }
            finally
            {
                _log.Add($"{name} finally");
            }
        }

        self = Scheduler.StartCoroutine(_owner, "target", Routine("target", how == "from inside"));
        Scheduler.StartCoroutine(_owner, "sibling", Routine("sibling", false));
        // It has the same name as the target but another owner, so no way of stopping may reach
        // it.
        Scheduler.StartCoroutine(other, "target", Routine("other owner", false));
        if (how != "from inside")
        {
            switch (how)
            {
                case "by name": Scheduler.StopCoroutine(_owner, "target"); break;
                case "all of owner": Scheduler.StopAllCoroutines(_owner); break;
                case "by handle": Scheduler.StopCoroutine(self); break;
            }
        }
        for (int i = 0; i < 3; i++) _loop.RunFrame();

        Assert.False(self.IsRunning);
        Assert.Contains("target finally", _log);
        Assert.DoesNotContain("target resumed", _log);
        Assert.Contains("other owner resumed", _log);
        // The sibling shares only the owner with the target, so it ends only when everything of
        // that owner is stopped.
        bool siblingSurvives = how is "by name" or "by handle" || (how == "from inside");
        Assert.Equal(siblingSurvives, _log.Contains("sibling resumed"));
        Assert.Empty(_faults);
    }

    [Fact]
    public void A_coroutine_stopped_by_another_in_the_same_frame_does_not_run_that_frame()
    {
        IEnumerator Stopper()
        {
            yield return new WaitForSeconds(1);
            _log.Add("stopper");
            Scheduler.StopCoroutine(_owner, "victim");
        }
        IEnumerator Victim()
        {
            yield return new WaitForSeconds(1);
            _log.Add("victim");
        }
        // Started first, so it also resumes first when both waits end at time 1. The victim is
        // already due in that frame and must still be skipped.
        Scheduler.StartCoroutine(_owner, "stopper", Stopper());
        Scheduler.StartCoroutine(_owner, "victim", Victim());

        // Two frames of one second each; the second would reveal a victim that was merely delayed.
        _loop.Step(2, 1);

        Assert.Equal(["stopper"], _log);
    }

    [Fact]
    public void A_coroutine_that_stops_itself_while_starting_comes_back_already_ended()
    {
        IEnumerator Routine()
        {
            // This runs inside StartCoroutine, before the caller has a handle, so the scheduler
            // must already know the routine by its name. The yield that follows must not queue a
            // wake-up.
            Scheduler.StopCoroutine(_owner, "quick");
            yield return null;
            _log.Add("resumed");
        }

        var coroutine = Scheduler.StartCoroutine(_owner, "quick", Routine());
        _loop.RunFrame();

        Assert.False(coroutine.IsRunning);
        Assert.Empty(_log);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void A_throwing_coroutine_ends_and_is_reported_while_others_go_on()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            yield return null;
            yield return null;
            // Reached only in frame 2, one frame after the other routine threw, which shows that
            // the failure stopped neither the loop nor its neighbour.
            _log.Add("good");
        }
        var bad = Scheduler.StartCoroutine(_owner, "bad", Bad());
        Scheduler.StartCoroutine(_owner, "good", Good());

        _loop.RunFrame();
        _loop.RunFrame();

        Assert.False(bad.IsRunning);
        Assert.Equal(["good"], _log);
        Assert.Equal("boom", Assert.Single(_faults).Message);
    }
}
