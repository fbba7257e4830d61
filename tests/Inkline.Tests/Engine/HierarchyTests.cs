using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>An object's activity in the hierarchy is kept between changes; every kind of change must show at once.</summary>
public class HierarchyTests
{
    public static TheoryData<string> Changes => ["parent off", "grandparent off", "moved under an off parent", "parent destroyed", "moved out from under an off parent"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_childs_activity_follows_each_change_above_it_the_moment_it_happens(string change)
    {
        using var f = new EngineFixture();
        GameObject top = null!, mid = null!, child = null!, off = null!;
        f.scenes.Add("A", s =>
        {
            top = s.CreateObject("top");
            mid = s.CreateObject("mid", top.transform);
            child = s.CreateObject("child", mid.transform);
            off = s.CreateObject("off");
            off.SetActive(false);
        });
        f.runtime.Start("A");
        f.Frames(1);
        bool startsActive = change != "moved out from under an off parent";
        if (!startsActive) child.transform.SetParent(off.transform);
        Assert.Equal(startsActive, child.activeInHierarchy);   // asked once, so the answer is kept

        switch (change)
        {
            case "parent off": mid.SetActive(false); break;
            case "grandparent off": top.SetActive(false); break;
            case "moved under an off parent": child.transform.SetParent(off.transform); break;
            case "parent destroyed": f.runtime.scene.Destroy(mid); f.Frames(1); break;
            case "moved out from under an off parent": child.transform.SetParent(mid.transform); break;
        }
        Assert.Equal(!startsActive, child.activeInHierarchy);
    }

    /// <summary>Logs its updates; may take another component off or switch its own object off as it runs.</summary>
    sealed class Step : Component
    {
        public List<string> log = null!;
        public string label = "";
        public Action? onUpdate;
        public override void Update()
        {
            log.Add(label);
            onUpdate?.Invoke();
            onUpdate = null;
        }
    }

    [Fact]
    public void Frame_steps_run_in_the_trees_order_as_components_come_and_go()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        GameObject a = null!, b = null!, c = null!;
        Step S(GameObject go, string label)
        {
            var st = go.AddComponent<Step>();
            st.log = log;
            st.label = label;
            return st;
        }
        f.scenes.Add("A", s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b");
            c = s.CreateObject("c");
            S(b, "b1");
            S(c, "c1");
        });
        f.runtime.Start("A");
        f.Frames(1);
        // Added later to an earlier object: it runs in that object's place, after it has started.
        S(a, "a1");
        var b2 = S(b, "b2");
        f.Frames(1);
        log.Clear();
        f.Frames(1);
        Assert.Equal(["a1", "b1", "b2", "c1"], log);

        // Taken off by an object before its own: not run. Its own object switched off by an earlier
        // component of it: the rest of that object still runs this frame, as the walk had reached it.
        var c2 = S(c, "c2");
        f.Frames(1);
        a.GetComponent<Step>()!.onUpdate = () => f.runtime.scene.Destroy(b2);
        c.GetComponent<Step>()!.onUpdate = () => c.SetActive(false);
        log.Clear();
        f.Frames(1);
        Assert.Equal(["a1", "b1", "c1", "c2"], log);
        log.Clear();
        f.Frames(1);
        Assert.Equal(["a1", "b1"], log);

        // Disabled, and enabled again; an object destroyed; an object switched on again.
        b.GetComponent<Step>()!.enabled = false;
        f.Frames(1);
        b.GetComponent<Step>()!.enabled = true;
        f.runtime.scene.Destroy(a);
        c.SetActive(true);
        log.Clear();
        f.Frames(2);
        Assert.Equal(["a1", "b1", "c1", "c2", "b1", "c1", "c2"], log);   // destroyed at the end of its frame
        Assert.Same(c2, c.GetComponents<Step>()[1]);

        // Added during the walk to an object it has passed, and one taken off further on: the walk goes
        // on over what it began with, less what was taken off; the new one runs from the next frame.
        var d1 = S(f.runtime.scene.CreateObject("d"), "d1");
        f.Frames(1);
        c.GetComponent<Step>()!.onUpdate = () =>
        {
            S(b, "b3");
            f.runtime.scene.Destroy(d1);
        };
        log.Clear();
        f.Frames(2);
        Assert.Equal(["b1", "c1", "c2", "b1", "b3", "c1", "c2"], log);
    }
}
