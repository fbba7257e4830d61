namespace Inkline.Engine;

/// <summary>
/// A template that makes objects: resources such as "Trails/SecondTrail" and the level's stroke template
/// are prefabs. <see cref="Build"/> fills a fresh object (components, children, values).
/// </summary>
public sealed class Prefab
{
    public string name { get; }
    readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal void Build(GameObject target) => build(target);
}
