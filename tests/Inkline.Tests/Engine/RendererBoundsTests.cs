/*
 * Checks that a renderer's world bounds are right straight after anything they depend on changes,
 * though they are kept between reads. One scene holds a shape under a parent, a mesh and a sprite
 * renderer, and a table of steps changes them one after another, comparing the bounds each time.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

public class RendererBoundsTests
{
    static void Near((Vector2 min, Vector2 max)? b, float minX, float minY, float maxX, float maxY, string what)
    {
        // Missing bounds fail as well, since the pattern matches only a value. Each corner may be
        // off by less than 0.0001.
        Assert.True(b is { } v && Vector2.Distance(v.min, new(minX, minY)) < 1e-4f && Vector2.Distance(v.max, new(maxX, maxY)) < 1e-4f, $"{what}: {b}");
    }

    [Fact]
    public void Kept_bounds_follow_every_change_of_the_transform_its_parents_and_the_shape()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            var parent = s.CreateObject("parent");
            var box = s.CreateObject("box", parent.transform);
            box.AddComponent<ShapeRenderer>().size = new Vector2(2, 1);
            var stroke = s.CreateObject("stroke");
            stroke.AddComponent<MeshFilter>().mesh = new Mesh { vertices = [new(0, 0), new(1, 0), new(0, 1)] };
            stroke.AddComponent<MeshRenderer>();
            var pic = s.CreateObject("pic");
            pic.AddComponent<SpriteRenderer>();
        });
        f.runtime.Start("A");
        f.Frames(1);
        var scene = f.runtime.scene;
        var box = scene.Find("box")!.GetComponent<ShapeRenderer>()!;
        var parent = scene.Find("parent")!.transform;
        var mesh = scene.Find("stroke")!.GetComponent<MeshRenderer>()!;
        var pic = scene.Find("pic")!.GetComponent<SpriteRenderer>()!;
        Near(box.WorldBounds(), -1, -0.5f, 1, 0.5f, "at rest");

        // Steps build on each other, so their order matters. The 2 by 1 box centred at (3, 0)
        // turns to 1 by 2, doubles to 2 by 4, and its local move of (1, 0) becomes (0, 2) in the
        // world, giving y from 0 to 4. Reparenting keeps the local values, so the box lands at (1,
        // 0) with scale 1.
        var steps = new (string what, Action change, Action check)[]
        {
            ("parent moved", () => parent.position = new Vector3(3, 0, 0), () => Near(box.WorldBounds(), 2, -0.5f, 4, 0.5f, "parent moved")),
            ("parent turned", () => parent.localRotationZ = 90, () => Near(box.WorldBounds(), 2.5f, -1, 3.5f, 1, "parent turned")),
            ("parent scaled", () => parent.localScale = new Vector3(2, 2, 1), () => Near(box.WorldBounds(), 2, -2, 4, 2, "parent scaled")),
            ("own move", () => box.transform.localPosition = new Vector3(1, 0, 0), () => Near(box.WorldBounds(), 2, 0, 4, 4, "own move")),
            ("resized", () => box.size = new Vector2(1, 1), () => Near(box.WorldBounds(), 2, 1, 4, 3, "resized")),
            ("reparented", () => box.transform.SetParent(null), () => Near(box.WorldBounds(), 0.5f, -0.5f, 1.5f, 0.5f, "reparented")),
            ("mesh marked", () => { mesh.GetComponent<MeshFilter>()!.mesh!.vertices[1] = new(5, 0); mesh.GetComponent<MeshFilter>()!.mesh!.MarkChanged(); },
                () => Near(mesh.WorldBounds(), 0, 0, 5, 1, "mesh marked")),
            ("vertices replaced", () => mesh.GetComponent<MeshFilter>()!.mesh!.vertices = [new(-1, -1), new(0, 0), new(1, -1)],
                () => Near(mesh.WorldBounds(), -1, -1, 1, 0, "vertices replaced")),
            ("mesh swapped", () => mesh.GetComponent<MeshFilter>()!.mesh = new Mesh { vertices = [new(0, 0), new(2, 2), new(0, 2)] },
                () => Near(mesh.WorldBounds(), 0, 0, 2, 2, "mesh swapped")),
            ("sprite given", () => pic.sprite = new Sprite("s", new Texture2D("t", 100, 50)), () => Near(pic.WorldBounds(), -0.5f, -0.25f, 0.5f, 0.25f, "sprite given")),
            ("sprite taken", () => pic.sprite = null, () => Assert.Null(pic.WorldBounds())),
        };
        // Vertices edited in place need MarkChanged to be noticed, while a new array or mesh is
        // noticed by itself. The 100 by 50 texture gives bounds of 1 by 0.5 units.
        foreach (var (_, change, check) in steps)
        {
            change();
            // Checked before a frame runs, so a refresh done only by the frame would be too late,
            // and again afterwards to see that the frame leaves the bounds right.
            check();
            f.Frames(1);
            check();
        }
    }
}
