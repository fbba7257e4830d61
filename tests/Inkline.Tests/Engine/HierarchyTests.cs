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
}
