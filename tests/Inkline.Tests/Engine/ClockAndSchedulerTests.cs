/*
 * Drives the engine frame by frame, at 60 frames to the second, and checks when physics steps,
 * life-cycle methods, delayed calls and coroutines run. Recorder notes its calls, some with the
 * frame number after an @, and the tests read that list. Pending is a wait that the test ends by
 * hand, and Faulty throws from a delayed call, a routine and a wait condition to show that the
 * other work goes on.
 */
using Inkline.Engine;

namespace Inkline.Tests;

public class ClockAndSchedulerTests
{
    sealed class Pending : IPending
    {
        public bool isDone { get; set; }
    }

    static Recorder Place(Scene s, string name = "r")
    {
        var go = s.CreateObject(name);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Sixty_frames_hold_fifty_physics_steps_spread_evenly()
    {
        using var f = new EngineFixture();
        Recorder? r = null;
        f.scenes.Add("A", s => r = Place(s));
        f.runtime.Start("A");
        f.Frames(600);
        // 600 frames are 10 s, and 50 steps a second make 500: five steps in every six frames.
        Assert.Equal(500, r!.calls.Count(c => c == "FixedUpdate"));
        Assert.Equal(600, r.calls.Count(c => c == "Update"));
        // Never two physics steps in one frame at 60 Hz.
        Assert.DoesNotContain(string.Join(",", r.calls), "FixedUpdate,FixedUpdate");
        Assert.Equal(10f, f.runtime.time.time, 3);
    }

    [Fact]
    public void Life_cycle_runs_in_its_documented_order()
    {
        using var f = new EngineFixture();
        Recorder? r = null;
        f.scenes.Add("A", s => r = Place(s));
        f.runtime.Start("A");
        f.Frames(2);
        // The first frame holds no physics step yet (50 steps per 60 frames).
        Assert.Equal(["Awake", "Start", "Update", "FixedUpdate", "Update"], r!.calls);
    }

    [Fact]
    public void Delayed_calls_and_routines_follow_game_time_and_a_load_cancels_both()
    {
        using var f = new EngineFixture();
        Recorder? r = null;
        var pending = new Pending();
        f.scenes.Add("A", s => r = Place(s)).Add("B", s => Place(s, "other"));
        f.runtime.Start("A");
        f.Frames(1);
        // Asked for after frame 1, a delay of 1 s is due 60 frames later, at frame 61. The routine
        // runs to its first yield at once (R0@1), goes on in the next frame (R1@2), waits 30
        // frames (R2@32) and then hangs on pending.
        r!.Invoke(nameof(Recorder.Later), 1f);
        r.StartCoroutine(r.Routine(pending));
        f.Frames(90);
        Assert.Contains("Later@61", r.calls);
        // This is frame 91, and 0.4 s is 24 frames, which makes 115. As a float, 0.4 lies slightly
        // above the true value, so an exact comparison with the clock would be one frame late.
        r.Invoke(nameof(Recorder.Later), 0.4f); // a float delay lands on its frame, not one late
        f.Frames(24);
        Assert.Contains("Later@115", r.calls);
        Assert.Contains("R0@1", r.calls);
        Assert.Contains("R1@2", r.calls);
        Assert.Contains("R2@32", r.calls);
        Assert.DoesNotContain(r.calls, c => c.StartsWith("R3"));
        pending.isDone = true;
        f.Frames(1);
        Assert.Contains("R3@116", r.calls);

        r.Invoke(nameof(Recorder.Later), 0.5f);
        r.StartCoroutine(r.Routine(null));
        // The load comes before any further frame, so neither the call nor the routine queued
        // above gets its turn.
        r.Load("B");
        f.Frames(60);
        Assert.Equal(0, f.runtime.scheduler.pendingCalls);
        Assert.Equal(0, f.runtime.scheduler.runningRoutines);
        Assert.Equal(2, r.calls.Count(c => c.StartsWith("Later"))); // the two that were due before the load
        // Game time runs on across the load.
        Assert.Equal(176 / 60f, f.runtime.time.time, 3);
    }

    sealed class Faulty : Component
    {
        public int updates, afterFailures;
        public override void Update() => updates++;
        /// <summary>
        /// Win and Fine are private, and Invoke has to find them by name all the same.
        /// </summary>
        void Win() => throw new IOException("disk went away");
        void Fine() => afterFailures++;
        public System.Collections.IEnumerator Advance()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        public System.Collections.IEnumerator Waiting()
        {
            // The condition starts to throw at the fourth update, so this failure comes from
            // testing the wait and not from the routine's own steps; the log must still name the
            // routine.
            yield return new WaitUntil(() => updates > 3 ? throw new ArgumentException("condition broke") : false);
        }
    }

    [Fact]
    public void A_failing_delayed_call_or_routine_is_logged_like_a_frame_step_and_the_game_goes_on()
    {
        using var f = new EngineFixture();
        Faulty? c = null;
        f.scenes.Add("A", s => c = s.CreateObject("Controller").AddComponent<Faulty>());
        // With rethrow off, the exceptions end up in the log and in Errors, where the checks below
        // read them, and the frames run on.
        f.runtime.rethrow = false;
        f.runtime.Start("A");
        f.Frames(1);
        c!.Invoke("Win", 0.1f);
        c.Invoke("Fine", 0.2f);
        c.StartCoroutine(c.Advance());
        c.StartCoroutine(c.Waiting());
        f.Frames(30);
        // One frame before the failures and 30 after: no Update was lost to them.
        Assert.Equal(31, c.updates);
        Assert.Equal(1, c.afterFailures);
        Assert.Equal(0, f.runtime.scheduler.runningRoutines);
        Assert.Contains("Error in Faulty.Win on 'Controller': IOException: disk went away", f.runtime.log.Lines);
        Assert.Contains("Error in Faulty.Advance on 'Controller': InvalidOperationException: routine broke", f.runtime.log.Lines);
        Assert.Contains("Error in Faulty.Waiting on 'Controller': ArgumentException: condition broke", f.runtime.log.Lines);
        // One entry for each of the three failures, so a condition that threw is not tried again
        // in later frames.
        Assert.Equal(3, f.runtime.Errors.Count);
    }
}
