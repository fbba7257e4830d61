/*
 * Boots a game on a temporary store, starts a scene and writes its objects out as text. Run picks
 * the scenes and the destination, and the private Print makes a separate game for each of them.
 * Write then walks down from the root objects, Members reads each component by reflection, and
 * Value turns what it finds into text. Members are sorted by name and numbers ignore the machine's
 * culture, which keeps two printouts comparable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop;

/// <summary>
/// The object tree a scene file builds, as text: every object with its place in the hierarchy and every
/// public value of every component. Two builds of the same meaning print the same text, so a change to the
/// scene format or a rewrite of a scene file can be checked by comparing the printouts.
/// </summary>
public static class SceneTree
{
    /// <summary>
    /// With --scene, --out is a file and may be left out, which prints to the console; without it,
    /// --out is required and names a folder that gets one text file per scene.
    /// </summary>
    [CliCommand("scene-tree", "scene-tree --scene NAME [--out FILE] | --out DIR [--content DIR]   the object tree a scene file builds (every scene when none is named), with every component's values")]
    static int Run(CommandLine cl)
    {
        cl.Allow("scene", "out", "content");
        var content = cl.Get("content") is { } c ? System.IO.Path.GetFullPath(c) : GameBoot.FindContent();
        // With a null scene Print returns the scene names joined by line breaks, which are split
        // apart again here.
        var names = cl.Get("scene") is { } one ? [one] : Print(content, null).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (!cl.Has("scene"))
        {
            var dir = System.IO.Path.GetFullPath(cl.Require("out"));
            Directory.CreateDirectory(dir);
            foreach (var n in names) File.WriteAllText(System.IO.Path.Combine(dir, n + ".txt"), Print(content, n));
            Console.WriteLine($"{names.Count} scenes in {dir}");
        }
        else if (cl.Get("out") is { } o) File.WriteAllText(o, Print(content, names[0]));
        else Console.Write(Print(content, names[0]));
        return 0;
    }

    /// <summary>A scene of <paramref name="content"/> printed from a fresh game on a throw-away store; with no scene, the scene names.</summary>
    static string Print(string content, string? scene)
    {
        // Declared before the game, so it is disposed after the finally block below: the store is
        // closed first, and only then is its folder deleted.
        using var data = new TempData();
        var runtime = GameBoot.Create(data.path, content);
        try
        {
            if (scene is null) return string.Join("\n", runtime.scenes.source!.Names);
            if (!runtime.scenes.Exists(scene)) throw new UsageException($"there is no scene named '{scene}'");
            return Print(runtime, scene);
        }
        finally
        {
            (runtime.prefs as IDisposable)?.Dispose();
        }
    }

    sealed class TempData : IDisposable
    {
        public string path { get; } = Directory.CreateTempSubdirectory("inkline-tree-").FullName;
        /// <summary>
        /// A folder that cannot be deleted because of an IOException is left behind, so it does not
        /// turn a good printout into a failure.
        /// </summary>
        public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
    }

    /// <summary>Starts the scene (its objects are made and awake, no frame has run) and prints it.</summary>
    public static string Print(Runtime runtime, string scene)
    {
        runtime.Start(scene);
        var sb = new StringBuilder();
        foreach (var go in runtime.scene.RootObjects) Write(sb, go, 0);
        return sb.ToString();
    }

    /// <summary>
    /// Each depth indents by two spaces: at depth 1 the object starts after 2, its components after
    /// 4 and their values after 6. The inactive mark and the tag appear only when they differ from
    /// the usual state.
    /// </summary>
    static void Write(StringBuilder sb, GameObject go, int depth)
    {
        var pad = new string(' ', depth * 2);
        var t = go.transform;
        sb.Append(pad).Append(go.name).Append(go.activeSelf ? "" : " (inactive)").Append(go.tag == "Untagged" ? "" : " tag=" + go.tag)
          .Append(" at ").Append(Value(t.localPosition)).Append(" rot ").Append(Value(t.localRotationZ)).Append(" scale ").Append(Value(t.localScale)).Append('\n');
        foreach (var c in go.Components)
        {
            sb.Append(pad).Append("  [").Append(c.GetType().Name).Append("]\n");
            foreach (var (name, value) in Members(c)) sb.Append(pad).Append("    ").Append(name).Append(" = ").Append(value).Append('\n');
        }
        foreach (var child in t.Children) Write(sb, child.gameObject, depth + 1);
    }

    /// <summary>
    /// Properties left out of the listing; the object's name, tag and position already stand on its
    /// own line. Fields are not filtered by this set.
    /// </summary>
    static readonly HashSet<string> skipped = ["gameObject", "transform", "name", "tag", "isActiveAndEnabled"];

    static IEnumerable<(string, string)> Members(Component c)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var t = c.GetType();
        var list = new List<(string, string)>();
        // Reflection promises no order of members, so they are sorted by ordinal name; otherwise
        // equal scenes could print differently.
        foreach (var f in t.GetFields(flags).OrderBy(f => f.Name, StringComparer.Ordinal))
            list.Add((f.Name, Safe(() => f.GetValue(c))));
        // Indexers are passed over because they cannot be read without an argument.
        foreach (var p in t.GetProperties(flags).Where(p => p.CanRead && p.GetIndexParameters().Length == 0 && !skipped.Contains(p.Name)).OrderBy(p => p.Name, StringComparer.Ordinal))
            list.Add((p.Name, Safe(() => p.GetValue(c))));
        return list;
    }

    static string Safe(Func<object?> get)
    {
        // A getter that throws becomes part of the text, such as "!NullReferenceException", and
        // the rest still prints. Reflection wraps the getter's exception in its own, hence the
        // look at InnerException.
        try { return Value(get()); }
        catch (Exception e) { return "!" + (e.InnerException ?? e).GetType().Name; }
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and would be listed letter
    /// by letter if that case came first.
    /// </summary>
    static string Value(object? v, int depth = 0)
    {
        var ic = CultureInfo.InvariantCulture;
        switch (v)
        {
            case null: return "null";
            // "R" writes enough digits to read the same number back, so even a tiny change shows.
            case float f: return f.ToString("R", ic);
            case double d: return d.ToString("R", ic);
            case string s: return "\"" + s + "\"";
            case bool b: return b ? "true" : "false";
            case Vector2 a: return $"({Value(a.X)}, {Value(a.Y)})";
            case Vector3 a: return $"({Value(a.X)}, {Value(a.Y)}, {Value(a.Z)})";
            case GameObject go: return "object " + PathOf(go);
            case Component comp: return comp.GetType().Name + " of " + PathOf(comp.gameObject);
            case IFormattable fm when v.GetType().IsPrimitive || v.GetType().IsEnum: return fm.ToString(null, ic);
            // Lists directly inside lists are opened three deep; a fourth level falls through to
            // its type name and ToString.
            case IEnumerable e when depth < 3:
                var items = new List<string>();
                foreach (var item in e)
                {
                    // Stops after 400 items and marks the cut, which also ends a sequence that has
                    // no end.
                    if (items.Count == 400) { items.Add("..."); break; }
                    items.Add(Value(item, depth + 1));
                }
                return "[" + string.Join(", ", items) + "]";
        }
        var type = v.GetType();
        // A resource is known by its name; other values by what they hold.
        if (!type.IsValueType && type.GetProperty("name", typeof(string)) is { } named)
            return type.Name + " '" + named.GetValue(v) + "'";
        if (depth < 3)
        {
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
            var props = type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanRead && p.GetIndexParameters().Length == 0);
            var parts = fields.Select(f => f.Name + ": " + Safe(() => f.GetValue(v)))
                .Concat(props.Select(p => p.Name + ": " + Safe(() => p.GetValue(v))));
            return type.Name + " {" + string.Join(", ", parts) + "}";
        }
        return type.Name + " " + (v.ToString() ?? "");
    }

    /// <summary>
    /// Each step carries its place among its siblings, so objects of the same name stay apart: the
    /// second child "Bar" of the first root "Level" is "Level#0/Bar#1".
    /// </summary>
    static string PathOf(GameObject go)
    {
        // An object that belongs to no scene has no root list to be counted in.
        if (go.scene is null) return "asset '" + go.name + "'";
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            int index = t.parent is null ? go.scene.RootObjects.ToList().IndexOf(t.gameObject) : t.parent.Children.ToList().IndexOf(t);
            parts.Add(t.gameObject.name + "#" + index);
        }
        // The parts were gathered from the object up to its root.
        parts.Reverse();
        return string.Join("/", parts);
    }
}
