/*
 * Plays one animator state in a small scene and checks when its scale and its timed event take
 * effect, the event reaching Flash through the method's name.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

public class AnimatorTests
{
    public sealed class Flash : Component
    {
        public int flashes;
        public void normalFlash() => flashes++;
    }

    [Fact]
    public void A_trigger_plays_its_state_and_its_events_call_methods_by_name()
    {
        using var f = new EngineFixture();
        Animator? animator = null;
        Flash? flash = null;
        f.scenes.Add("A", s =>
        {
            var menu = s.CreateObject("menu");
            flash = menu.AddComponent<Flash>();
            animator = menu.AddComponent<Animator>();
            // At 60 frames a second the event at 0.25 s falls on frame 15 of the motion, hence no
            // flash after 10 frames and one after 20.
            animator.states =
            [
                new AnimatorState { trigger = "Show", motion = Motion.PopIn, duration = 0.5f, events = [new AnimationEvent { time = 0.25f, method = nameof(Flash.normalFlash) }] },
            ];
        });
        f.runtime.Start("A");
        f.Frames(1);
        animator!.SetTrigger("Hide"); // no such state: remembered, nothing moves
        animator.SetTrigger("Show");
        // No frame has run since the trigger, so SetTrigger itself must put the motion's starting
        // scale in place.
        Assert.Equal(Vector3.Zero, animator.transform.localScale);
        f.Frames(10);
        Assert.Equal(0, flash!.flashes);
        f.Frames(10);
        Assert.Equal(1, flash.flashes);
        f.Frames(20);
        Assert.Equal(1f, animator.transform.localScale.X, 3);
        Assert.Equal(["Hide", "Show"], animator.firedTriggers);
        Assert.Equal(1, flash.flashes);
    }
}
