/*
 * Turns scene files into live objects in two stages: first a merged JSON tree, then the
 * GameObjects made from it. The constructor indexes component types and scene files by name; Build
 * and Data both go through Expanded, where Load parses the file, puts in its pieces and lays it
 * over its template, and ExpandRepeats then makes the copies. The finished tree goes to a fresh
 * Builder, which creates objects and components in one pass and sets their values in a second. The
 * JSON steps edit nodes in place, so cloning and detaching matter throughout: a JsonNode may have
 * only one parent. Along the way a "where" path is carried down, so that a SceneDataException can
 * name the place in the data.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkline.Engine;

/// <summary>
/// Scenes from JSON files: <c>scenes/NAME.json</c> for each scene in the build, optionally standing on a
/// shared template in <c>templates/</c>. A scene lists objects:
/// <code>
/// { "id": "pink", "name": "Pink Ball", "active": true, "position": [x, y], "rotation": 0, "scale": [1, 1],
///   "size": [w, h], "prefab": false,
///   "components": { "Rigidbody2D": { "gravityScale": 1 }, "DrawLine": { "pinkBallPrefab": { "ref": "pink" } } },
///   "children": [ ... ] }
/// </code>
/// Component values are the public fields and properties by their code names. References: <c>{"ref": id}</c>
/// for scene objects (or the component of the field's type on them); a string for a resource path.
/// An object whose id is already in the template patches it (values merged, children merged by id;
/// <c>"remove": true</c> takes it out). A prefab object is not placed in the scene; references to it get a
/// template that <c>Instantiate</c> copies. Mistakes fail with a message naming the file and the field.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    readonly string root;
    readonly Resources resources;
    /// <summary>
    /// Keyed by the bare type name, without namespace, since that is how scene data names a
    /// component.
    /// </summary>
    readonly Dictionary<string, Type> types;
    /// <summary>
    /// Scene name to file path. Names are compared ordinally, so "Level1" and "level1" are two
    /// different scenes.
    /// </summary>
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>
    /// Does the scanning once: a scene file added to the folder later is not seen by this instance,
    /// while the contents of a known file are read again on each build.
    /// </summary>
    public JsonSceneSource(string contentRoot, Resources resources, IEnumerable<Assembly> componentAssemblies)
    {
        root = contentRoot;
        this.resources = resources;
        types = [];
        // The engine's own assembly is added so that built-in components are found without being
        // listed, and Distinct keeps it from being scanned twice. Abstract types and types without
        // a public parameterless constructor are left out, so naming one in a scene gives "unknown
        // component type". When two types share a bare name, the one scanned last is kept.
        foreach (var asm in componentAssemblies.Append(typeof(Component).Assembly).Distinct())
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                    types[t.Name] = t;
        var dir = Path.Combine(root, "scenes");
        // Subfolders are searched too, but only the file name makes the scene name:
        // scenes/caves/deep.json is "deep". A missing folder leaves the index empty instead of
        // failing.
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                files[Path.GetFileNameWithoutExtension(f)] = f;
    }

    public IEnumerable<string> Names => files.Keys.OrderBy(n => n, StringComparer.Ordinal);
    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws.
    /// </summary>
    public bool Contains(string name) => name is not null && files.ContainsKey(name);
    public IReadOnlyDictionary<string, Type> ComponentTypes => types;

    /// <summary>Parses and merges a scene's data without building it, for checks: pieces put in, repeats made.</summary>
    public JsonObject Data(string name) => Expanded(files[name]);

    /// <summary>
    /// The name must be a known one: the indexer throws KeyNotFoundException otherwise, so ask
    /// Contains first. The tree from Expanded belongs to this build alone, and the templates that
    /// the Builder hands out go on reading it afterwards.
    /// </summary>
    public void Build(Scene scene, string name)
    {
        var file = files[name];
        new Builder(this, scene, Rel(file)).Build(Expanded(file));
    }

    /// <summary>
    /// Paths in messages start at the content folder's own name: with the root /game/content/, a
    /// scene reads as content/scenes/a.json. The trailing separator has to go first, because
    /// GetDirectoryName of "/game/content/" would give /game/content and not its parent.
    /// </summary>
    string Rel(string file) => Path.GetRelativePath(Path.GetDirectoryName(root.TrimEnd('/', '\\')) ?? root, file);

    static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Repeats are made last, after pieces and template are merged. Until then a repeated object is
    /// still a single entry under its plain id, so a patch is written against "ball" and changes
    /// each copy made from it; "ball0" does not exist yet and cannot be patched.
    /// </summary>
    JsonObject Expanded(string file)
    {
        var doc = Load(file, []);
        var where = Rel(file);
        var objects = doc["objects"] as JsonArray ?? throw new SceneDataException(where, "objects", "a scene needs an \"objects\" list");
        ExpandRepeats(objects, where, "objects");
        return doc;
    }

    /// <summary>
    /// Read errors and malformed JSON both come out as SceneDataException, so callers handle one
    /// kind of failure.
    /// </summary>
    JsonObject Parse(string file, string what)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(Rel(file), "file", $"cannot read the {what}: {e.Message}");
        }
        try
        {
            // The cast gives null for a list, a plain value or the literal null at the top of the
            // file, and all of these are refused here.
            return JsonNode.Parse(text, documentOptions: documentOptions) as JsonObject
                ?? throw new SceneDataException(Rel(file), "top", $"a {what} is a JSON object");
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, editors from 1.
            throw new SceneDataException(Rel(file), $"line {e.LineNumber + 1}", e.Message);
        }
    }

    /// <summary>
    /// A scene or template file with its pieces put in and its template merged under it. <paramref name="chain"/>
    /// holds the files being read on the way here, so a file that comes back to itself is an error, not a loop.
    /// </summary>
    JsonObject Load(string file, List<string> chain)
    {
        var rel = Rel(file);
        // Full paths are stored so that the same file reached by two spellings compares equal. The
        // entry is taken off again at the end; after an exception it stays, which does no harm
        // because the list lives only for one call of Expanded.
        chain.Add(Path.GetFullPath(file));
        var doc = Parse(file, "scene");
        var objects = ObjectList(doc, rel);
        // Pieces go in before the template is merged, so the objects they yield can patch template
        // objects by id just like objects written out in the file.
        ExpandPieces(objects, rel, "objects", chain);
        if (doc["template"] is { } tnode)
        {
            // A name with a slash or a dot fails IsName, so the path below points directly into
            // the templates folder.
            if (tnode is not JsonValue tv || !tv.TryGetValue(out string? template) || !IsName(template))
                throw new SceneDataException(rel, "template", $"a template is given by its name (letters, digits, - and _), not {Describe(tnode)}");
            var tfile = Path.Combine(root, "templates", template + ".json");
            if (!File.Exists(tfile)) throw new SceneDataException(rel, "template", $"no template '{template}' in {Path.Combine(root, "templates")}");
            NotAgain(chain, tfile, rel, "template");
            var baseDoc = Load(tfile, chain);
            // The clone is needed because the array already has baseDoc as its parent and could
            // not be attached to doc. "objects" is there even if the template had none of its own,
            // since ObjectList puts in an empty list. Template objects come first and new ones
            // after them, which is also the order they are created in. Nothing but the template's
            // objects is carried over.
            var merged = (JsonArray)baseDoc["objects"]!.DeepClone();
            MergeObjects(merged, objects, rel);
            doc["objects"] = merged;
        }
        chain.RemoveAt(chain.Count - 1);
        return doc;
    }

    /// <summary>A file that would come back to one being read: an error naming the round, where it closes.</summary>
    void NotAgain(List<string> chain, string next, string file, string where)
    {
        // The chain holds only the files on the current path down, not all files read so far, so
        // using one piece twice side by side is allowed.
        var full = Path.GetFullPath(next);
        if (!chain.Contains(full)) return;
        // With the chain A, B, C and B coming next, A is skipped and the message reads B > C > B.
        // Two entries mean that the file named itself directly.
        var loop = chain.SkipWhile(f => f != full).Append(full).Select(Rel).ToList();
        throw new SceneDataException(file, where, loop.Count == 2
            ? $"{loop[0]} includes itself"
            : $"the files include each other in a round: {string.Join(" > ", loop)}");
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string.
    /// </summary>
    static bool IsName(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The list may be missing only where a template is named, as then the template brings the
    /// objects. The empty list is written back into the document, so later reads of doc["objects"]
    /// find it.
    /// </summary>
    static JsonArray ObjectList(JsonObject doc, string file)
    {
        var node = doc["objects"];
        if (node is null && doc["template"] is null) throw new SceneDataException(file, "objects", "a scene needs an \"objects\" list");
        if (node is null) doc["objects"] = node = new JsonArray();
        return node as JsonArray ?? throw new SceneDataException(file, "objects", $"\"objects\" is a list of objects, not {Describe(node)}");
    }

    static string Describe(JsonNode? v)
    {
        var s = v is null ? "null" : v.ToJsonString();
        // A text over 40 characters is cut to 37 plus three dots, 40 in all, to keep messages
        // short.
        return s.Length > 40 ? s[..37] + "..." : s;
    }

    // ----- pieces -----

    /// <summary>
    /// Puts in every <c>{"piece": NAME, ...}</c> entry of a list (and of the children below it): the objects of
    /// <c>pieces/NAME.json</c> with the entry's parameters filled in. A piece of one object takes the entry's
    /// other keys as a patch of that object; any piece takes <c>"patch": [...]</c>, patches by id.
    /// </summary>
    void ExpandPieces(JsonArray list, string file, string where, List<string> chain)
    {
        // An index loop, because the list changes length while it is walked.
        for (int i = 0; i < list.Count; i++)
        {
            // An entry that is no object is left in place; the merge or the Builder reports it
            // later with its position.
            if (list[i] is not JsonObject o) continue;
            var at = $"{where}[{i}]{IdNote(o)}";
            // Children come before the entry itself: if the entry is a piece, its children go into
            // the patch below and must be expanded by then.
            if (o["children"] is JsonArray kids) ExpandPieces(kids, file, $"{at} > children", chain);
            if (!o.ContainsKey("piece")) continue;
            var made = Piece(o, file, at, chain);
            list.RemoveAt(i);
            // With the entry at 2 and three objects made, they land at 2, 3 and 4 and i ends at 5;
            // stepping back to 4 lets the loop go on at 5. With none made, i steps back one and
            // the loop returns to the entry that moved up. The new objects are not visited again,
            // since Piece has already expanded the entries nested in the piece.
            foreach (var m in made) list.Insert(i++, m);
            i--;
        }
    }

    static string IdNote(JsonObject o) => o["id"] is JsonValue v && v.TryGetValue(out string? id) ? $" '{id}'" : "";

    /// <summary>
    /// Returns nodes without a parent, so the caller can insert them into its own list.
    /// </summary>
    List<JsonNode> Piece(JsonObject entry, string file, string where, List<string> chain)
    {
        if (entry["piece"] is not JsonValue pv || !pv.TryGetValue(out string? name) || !IsName(name))
            throw new SceneDataException(file, $"{where} > piece", $"a piece is given by its name (letters, digits, - and _), not {Describe(entry["piece"])}");
        var pfile = Path.Combine(root, "pieces", name + ".json");
        if (!File.Exists(pfile)) throw new SceneDataException(file, $"{where} > piece", $"no piece '{name}' in {Path.Combine(root, "pieces")}");
        var prel = Rel(pfile);
        NotAgain(chain, pfile, file, $"{where} > piece");
        chain.Add(Path.GetFullPath(pfile));
        var piece = Parse(pfile, "piece");
        var objects = ObjectList(piece, prel);
        if (piece["template"] is not null) throw new SceneDataException(prel, "template", "a piece stands on no template; use \"piece\" entries in its objects");

        // The parameters: each declared one is taken from the entry or its default. A default of
        // {"required": true} makes the entry give it; a default of null leaves out what it would fill.
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var declared = piece["params"] switch
        {
            null => [],
            JsonObject p => p,
            var other => throw new SceneDataException(prel, "params", $"params are an object of name: default, not {Describe(other)}"),
        };
        foreach (var (pname, def) in declared)
        {
            // These names mean something else where a parameter would be written: "piece" and
            // "patch" are keys of the entry, "each" and "index" belong to repeats.
            if (pname is "piece" or "patch" or "each" or "index") throw new SceneDataException(prel, $"params > {pname}", "this name is taken by the scene format");
            // A key that is present counts as given even when its value is null, so an entry can
            // write null to switch off a default and have the field left out.
            if (entry.ContainsKey(pname)) values[pname] = entry[pname]?.DeepClone();
            else if (def is JsonObject { Count: 1 } req && req["required"] is JsonValue rv && rv.TryGetValue(out bool r) && r)
                throw new SceneDataException(file, where, $"piece '{name}' needs '{pname}'");
        }
        // Defaults may be worked out from the given values (a wall's corner from its size), in the order declared.
        foreach (var (pname, def) in declared)
            if (!values.ContainsKey(pname)) values[pname] = Substitute(def?.DeepClone(), values, prel, $"params > {pname}");

        // Nested pieces are expanded before this piece's parameters are filled in. An inner entry
        // may therefore pass on {"param": "w"} as a value: it travels into the inner objects
        // unchanged and is replaced with this piece's w by the pass below.
        ExpandPieces(objects, prel, "objects", chain);
        var made = new List<JsonNode>();
        for (int i = 0; i < objects.Count; i++)
            made.Add(Substitute(objects[i]?.DeepClone(), values, prel, $"objects[{i}]") ?? throw new SceneDataException(prel, $"objects[{i}]", "an object must be a JSON object"));
        chain.RemoveAt(chain.Count - 1);

        // What is left of the entry after "piece", "patch" and the declared parameters is meant
        // for the object itself. For {"piece": "ball", "r": 2, "id": "b2"} with "r" declared, the
        // patch is just the id, and the object is renamed to b2.
        var patch = new JsonObject();
        foreach (var (key, value) in entry)
            if (key is not "piece" and not "patch" && !declared.ContainsKey(key)) patch[key] = value?.DeepClone();
        if (patch.Count > 0)
        {
            if (made.Count != 1)
                throw new SceneDataException(file, where, $"piece '{name}' has {made.Count} objects; change them with \"patch\": [...] by id (unknown key '{patch.First().Key}')");
            PatchOne((JsonObject)made[0], patch, file, where);
        }
        // Comes after the patch above, so the ids used here are the ones the objects have once the
        // entry's own keys are applied.
        if (entry["patch"] is { } pn)
        {
            if (pn is not JsonArray patches) throw new SceneDataException(file, $"{where} > patch", "a patch is a list of objects changed by id");
            var list = new JsonArray([.. made]);
            MergeObjects(list, (JsonArray)patches.DeepClone(), file, $"{where} > patch");
            made = [.. list.Select(n => n!)];
            // Emptying the list takes the nodes off their temporary parent; inserting them into
            // the caller's list would throw while they still belonged to this one. They are copied
            // out to made first.
            list.Clear();
        }
        return made;
    }

    /// <summary>A piece's body with <c>{"param": name}</c> replaced by the value and the few sums worked out.</summary>
    static JsonNode? Substitute(JsonNode? node, IReadOnlyDictionary<string, JsonNode?> values, string file, string where)
    {
        switch (node)
        {
            case JsonObject o when o.Count == 1 && o["param"] is JsonValue pv && pv.TryGetValue(out string? pname):
                // Left as it stands, for FillEach to replace when the copies are made; a piece may
                // so contain a repeated object.
                if (pname is "each" or "index") return o; // filled in by "repeat"
                if (!values.TryGetValue(pname, out var given)) throw new SceneDataException(file, where, $"no parameter '{pname}' (declare it under \"params\")");
                // Cloned at each use, since one parameter may fill several places and a node can
                // sit in only one.
                return given?.DeepClone();
            // Inside a piece, an object whose only key is one of these four is taken as a sum,
            // whatever field it stands in. The argument is filled in first, so sums can be nested.
            case JsonObject o when o.Count == 1 && o.First() is var (op, arg) && op is "min" or "max" or "times" or "plus":
                try
                {
                    return Calculate(op, Substitute(arg?.DeepClone(), values, file, $"{where} > {op}"), file, where);
                }
                catch (OverflowException e)
                {
                    // Number throws this when a result is infinite or NaN; here it gains the file
                    // and the place.
                    throw new SceneDataException(file, $"{where} > {op}", e.Message);
                }
            case JsonObject o:
                // The keys are copied out because the object is changed during the loop, which
                // would break an enumeration of the object itself.
                foreach (var key in o.Select(kv => kv.Key).ToList())
                {
                    var v = Substitute(o[key], values, file, $"{where} > {key}");
                    // A parameter left null leaves the value out, so the component keeps its own default.
                    if (v is null && o[key] is JsonObject po && po.ContainsKey("param")) o.Remove(key);
                    else if (!ReferenceEquals(v, o[key])) { o[key] = null; o[key] = v; }
                }
                return o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    // Unlike a key of an object, a list item filled with a null parameter stays as
                    // null, so the list keeps its length and the other items their positions.
                    var v = Substitute(a[i], values, file, $"{where}[{i}]");
                    if (!ReferenceEquals(v, a[i])) { a[i] = null; a[i] = v; }
                }
                return a;
            default:
                return node;
        }
    }

    /// <summary>
    /// The sums a piece may do with its parameters, in double precision and written back as a JSON number,
    /// so a worked-out value is read exactly as the same number typed in a file: <c>min</c> and <c>max</c> of
    /// numbers and the components of vectors; <c>times</c> and <c>plus</c> of numbers and vectors, component by component.
    /// </summary>
    static JsonNode Calculate(string op, JsonNode? arg, string file, string where)
    {
        if (arg is not JsonArray items || items.Count == 0) throw new SceneDataException(file, $"{where} > {op}", $"{op} takes a list of values");
        // A plain number becomes an array of length 1, so the code below has one form to deal
        // with.
        var vals = items.Select((n, i) => n switch
        {
            JsonValue v when v.TryGetValue(out double d) => new[] { d },
            JsonArray arr => [.. arr.Select((x, j) => x is JsonValue xv && xv.TryGetValue(out double e) ? e : throw new SceneDataException(file, $"{where} > {op}[{i}][{j}]", "expected a number"))],
            _ => throw new SceneDataException(file, $"{where} > {op}[{i}]", $"expected a number or a list of numbers, not {Describe(n)}"),
        }).ToList();
        if (op is "min" or "max")
        {
            // Vectors are flattened and one number comes out: the min of [3, 1] and 2 is 1, not a
            // vector.
            var all = vals.SelectMany(v => v);
            return Number(op == "min" ? all.Min() : all.Max());
        }
        // The result is a vector if any operand was written as a list. A length of 1 is stretched
        // to fit the others: times of [4, 2] and 0.5 has len 2 and gives [2, 1]. Two lengths above
        // 1 that differ are refused.
        bool vector = items.Any(n => n is JsonArray);
        int len = vals.Max(v => v.Length);
        if (vals.Any(v => v.Length != 1 && v.Length != len)) throw new SceneDataException(file, $"{where} > {op}", "vectors of different lengths");
        var result = new double[len];
        for (int k = 0; k < len; k++)
        {
            // Starts from the value that changes nothing: 1 for a product, 0 for a sum.
            double acc = op == "times" ? 1 : 0;
            foreach (var v in vals) acc = op == "times" ? acc * v[v.Length == 1 ? 0 : k] : acc + v[v.Length == 1 ? 0 : k];
            result[k] = acc;
        }
        return vector ? new JsonArray([.. result.Select(Number)]) : Number(result[0]);
    }

    static JsonNode Number(double d)
    {
        // JSON can write neither infinity nor NaN, so such a result has to stop here.
        if (!double.IsFinite(d)) throw new OverflowException("a worked-out value is not a finite number");
        // Goes through text on purpose: a node made straight from a double can be read back only
        // as a double, while a parsed "3" can also be read as an int or a float. The invariant
        // culture keeps a decimal comma out of the text.
        return JsonNode.Parse(d.ToString("R", CultureInfo.InvariantCulture))!;
    }

    // ----- repeats -----

    /// <summary>
    /// Makes the copies of every <c>"repeat"</c> object: <c>"repeat": N</c> or a list, copy <c>i</c> with the id
    /// <c>ID + i</c>, its position moved by <c>i</c> times <c>"step"</c>, and <c>{"param": "each"}</c> /
    /// <c>{"param": "index"}</c> standing for the list's item and the number of the copy.
    /// </summary>
    static void ExpandRepeats(JsonArray list, string file, string where)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject o) continue;
            var at = $"{where}[{i}]{IdNote(o)}";
            // Inner repeats are made first and fill in their own "each" and "index", so those
            // names always mean the nearest repeat around them. Only the repeated object's id gets
            // a number: a child with a fixed id, in an object placed in the scene twice or more,
            // is refused later as a duplicate.
            if (o["children"] is JsonArray kids) ExpandRepeats(kids, file, $"{at} > children");
            if (!o.ContainsKey("repeat")) { if (o.ContainsKey("step")) throw new SceneDataException(file, $"{at} > step", "a step needs \"repeat\""); continue; }
            var rep = o["repeat"];
            List<JsonNode?> items;
            // A count has no items, so "each" is null in its copies and only "index" is of use. A
            // count of 0 removes the entry; 2.5 is no int and ends in the error below.
            if (rep is JsonValue rv && rv.TryGetValue(out int n) && n >= 0) items = [.. Enumerable.Repeat<JsonNode?>(null, n)];
            else if (rep is JsonArray ra) items = [.. ra];
            else throw new SceneDataException(file, $"{at} > repeat", $"repeat is a count (0 or more) or a list, not {Describe(rep)}");
            // Three places, so a step of [dx, dy] leaves z unmoved.
            double[] step = [0, 0, 0];
            if (o["step"] is { } sn)
            {
                if (sn is not JsonArray sa || sa.Count is < 2 or > 3 || sa.Any(x => x is not JsonValue xv || !xv.TryGetValue(out double _)))
                    throw new SceneDataException(file, $"{at} > step", "a step is [dx, dy] or [dx, dy, dz]");
                for (int k = 0; k < sa.Count; k++) step[k] = sa[k]!.GetValue<double>();
            }
            var id = o["id"] is JsonValue iv && iv.TryGetValue(out string? s) ? s : null;
            var copies = new List<JsonObject>();
            for (int k = 0; k < items.Count; k++)
            {
                // Each copy needs a tree of its own, since FillEach edits in place and the copies
                // end up side by side in one list.
                var copy = (JsonObject)o.DeepClone();
                copy.Remove("repeat");
                copy.Remove("step");
                if (id is not null) copy["id"] = id + k.ToString(CultureInfo.InvariantCulture);
                // Copy 0 keeps its position as written. Later ones are worked out from the
                // original and not from the copy before, so rounding does not add up: position [1,
                // 0] with step [2, 0] gives x = 1, 3, 5. A missing position counts as [0, 0].
                if (k > 0 && o.ContainsKey("step"))
                {
                    var pos = copy["position"] is JsonArray pa ? pa : new JsonArray(0, 0);
                    var moved = new JsonArray();
                    // The longer of the two decides, so a three-part step gives a z to an object
                    // that was placed with x and y only.
                    for (int c = 0; c < Math.Max(pos.Count, o["step"]!.AsArray().Count); c++)
                    {
                        // Coordinates must be plain numbers by now, because "each" and "index" are
                        // filled in only after the move.
                        double p0 = c < pos.Count && pos[c] is JsonValue pv && pv.TryGetValue(out double pd) ? pd
                            : c < pos.Count ? throw new SceneDataException(file, $"{at} > position[{c}]", "expected a number") : 0;
                        // Tested before Number is called, so the error names the step; the
                        // OverflowException from Number would pass through here without file or
                        // place.
                        moved.Add(double.IsFinite(p0 + k * step[c]) ? Number(p0 + k * step[c]) : throw new SceneDataException(file, $"{at} > step", "the copies run out of the range of numbers"));
                    }
                    copy["position"] = moved;
                }
                var each = new Dictionary<string, JsonNode?> { ["each"] = items[k]?.DeepClone(), ["index"] = Number(k) };
                copies.Add((JsonObject)FillEach(copy, each)!);
            }
            list.RemoveAt(i);
            // The same index handling as in ExpandPieces: i ends on the last copy, or one before
            // the entry's old place if there were none.
            foreach (var c in copies) list.Insert(i++, c);
            i--;
        }
    }

    /// <summary>
    /// Works in place like Substitute, but knows only "each" and "index" and does no sums. A null
    /// item stays as a null value under its key instead of taking the key out.
    /// </summary>
    static JsonNode? FillEach(JsonNode? node, Dictionary<string, JsonNode?> each)
    {
        switch (node)
        {
            case JsonObject o when o.Count == 1 && o["param"] is JsonValue pv && pv.TryGetValue(out string? pname) && each.TryGetValue(pname, out var item):
                return item?.DeepClone();
            case JsonObject o:
                foreach (var key in o.Select(kv => kv.Key).ToList())
                {
                    var v = FillEach(o[key], each);
                    if (!ReferenceEquals(v, o[key])) { o[key] = null; o[key] = v; }
                }
                return o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var v = FillEach(a[i], each);
                    if (!ReferenceEquals(v, a[i])) { a[i] = null; a[i] = v; }
                }
                return a;
            default:
                return node;
        }
    }

    // ----- merging -----

    static void MergeObjects(JsonArray target, JsonArray patches, string file, string where = "objects")
    {
        int i = 0;
        foreach (var patchNode in patches)
        {
            var at = $"{where}[{i++}]";
            if (patchNode is not JsonObject patch) throw new SceneDataException(file, at, $"an object must be a JSON object, not {Describe(patchNode)}");
            string? id = null;
            if (patch["id"] is { } idNode && (idNode is not JsonValue idv || !idv.TryGetValue(out id)))
                throw new SceneDataException(file, $"{at} > id", $"an id is a string, not {Describe(idNode)}");
            at = id is null ? at : $"{at} '{id}'";
            bool remove = false;
            if (patch["remove"] is { } rn && (rn is not JsonValue rv || !rv.TryGetValue(out remove)))
                throw new SceneDataException(file, $"{at} > remove", $"remove is true or false, not {Describe(rn)}");
            // The search covers children at any depth, so an entry at the top level can patch a
            // nested object without repeating its parents. Objects added earlier in this loop are
            // found as well: a second entry with the same id patches the first.
            var existing = id is null ? null : FindById(target, id);
            if (existing is null)
            {
                if (remove) throw new SceneDataException(file, at, "nothing with this id to remove");
                target.Add(patch.DeepClone());
                continue;
            }
            if (remove)
            {
                // Taken out of its own parent list, which may be some object's children and not
                // target. Its children go with it.
                existing.Parent!.AsArray().Remove(existing);
                continue;
            }
            PatchOne(existing, patch, file, at);
        }
    }

    static void PatchOne(JsonObject existing, JsonObject patch, string file, string where)
    {
        // Components and children are merged; any other key is replaced whole, so a patched
        // position must give all its numbers, and a null overwrites the old value.
        foreach (var (key, value) in patch)
        {
            if (key == "components" && value is JsonObject comps)
            {
                // The write-back attaches the new object when there were no components before;
                // without it the merged values would be lost.
                var mine = existing["components"] as JsonObject ?? [];
                existing["components"] = mine;
                foreach (var (ctype, fields) in comps)
                {
                    // Fields are merged one by one only if both sides are objects. A patch of null
                    // for a component therefore drops the values below it but keeps the key, and
                    // the component is still added, with its defaults.
                    if (mine[ctype] is JsonObject cur && fields is JsonObject add)
                        foreach (var (f, v) in add) cur[f] = v?.DeepClone();
                    else mine[ctype] = fields?.DeepClone();
                }
            }
            else if (key == "children" && value is JsonArray kids)
            {
                var mine = existing["children"] as JsonArray ?? [];
                existing["children"] = mine;
                // Here the search starts from this object's own children, so an id found elsewhere
                // in the scene is not matched and the entry becomes a new child.
                MergeObjects(mine, kids, file, $"{where} > children");
            }
            else existing[key] = value?.DeepClone();
        }
    }

    /// <summary>
    /// Depth first, with an object tested before its children and those before its next sibling;
    /// the first match wins.
    /// </summary>
    static JsonObject? FindById(JsonArray list, string id)
    {
        foreach (var n in list)
        {
            if (n is not JsonObject o) continue;
            if (o["id"] is JsonValue v && v.TryGetValue(out string? s) && s == id) return o;
            if (o["children"] is JsonArray kids && FindById(kids, id) is { } found) return found;
        }
        return null;
    }

    /// <summary>Builds one scene: objects first, then every value, so references may point forward.</summary>
    sealed class Builder(JsonSceneSource src, Scene scene, string file)
    {
        /// <summary>
        /// Holds placed objects only; children inside a prefab never get in, so no reference can
        /// reach them.
        /// </summary>
        readonly Dictionary<string, GameObject> byId = new(StringComparer.Ordinal);
        /// <summary>
        /// Raw data of prefabs, kept until a reference asks for one.
        /// </summary>
        readonly Dictionary<string, (JsonObject data, string where)> prefabs = new(StringComparer.Ordinal);
        /// <summary>
        /// Filled by Lookup, so that references to the same prefab id share one asset.
        /// </summary>
        readonly Dictionary<string, GameObject> prefabAssets = new(StringComparer.Ordinal);
        /// <summary>
        /// The work list for the second pass, parents before their children.
        /// </summary>
        readonly List<(GameObject go, JsonObject data, string where)> made = [];

        public void Build(JsonObject doc)
        {
            var list = doc["objects"] as JsonArray ?? throw new SceneDataException(file, "objects", "a scene needs an \"objects\" list");
            int i = 0;
            foreach (var n in list) Create(n, null, $"objects[{i++}]");
            // Filling may build prefab copies, but CopyInto does not touch this list; adding to it
            // here would break the enumeration.
            foreach (var (go, data, where) in made) Fill(go, data, where);
        }

        void Create(JsonNode? node, Transform? parent, string where)
        {
            if (node is not JsonObject o) throw new SceneDataException(file, where, "an object must be a JSON object");
            var id = Str(o, "id", where);
            where = id is null ? where : $"{where} '{id}'";
            // Returns before any object or child is made. The id is required because a prefab can
            // be reached only by reference.
            if (Bool(o, "prefab", where) == true)
            {
                if (id is null) throw new SceneDataException(file, where, "a prefab needs an id");
                prefabs[id] = (o, where);
                return;
            }
            // MergeObjects uses up the removals that match something, so one still present here,
            // as in a scene without a template, had nothing to take out.
            if (Bool(o, "remove", where) == true)
                throw new SceneDataException(file, where, $"nothing with the id '{id}' to remove (remove takes out an object of the template)");
            if (o["children"] is { } kidsNode && kidsNode is not JsonArray)
                throw new SceneDataException(file, $"{where} > children", $"children are a list of objects, not {Describe(kidsNode)}");
            var go = scene.CreateObject(Str(o, "name", where) ?? id ?? "GameObject", parent);
            if (id is not null)
            {
                if (!byId.TryAdd(id, go)) throw new SceneDataException(file, where, $"the id '{id}' is used twice");
            }
            // Components are added now but left without values: a field filled in the second pass
            // may refer to a component on an object listed later, and it has to exist by then.
            AddComponents(go, o, where);
            made.Add((go, o, where));
            var data = o;
            // Copies are built from the scene data and not from the object's present state, so
            // changes made to the object in play do not pass to them through this. The closure
            // keeps the Builder and its JSON alive, and that JSON must stay unchanged.
            go.template = target => CopyInto(target, data, where);
            if (o["children"] is JsonArray kids)
            {
                int k = 0;
                foreach (var kid in kids) Create(kid, go.transform, $"{where} > children[{k++}]");
            }
        }

        /// <summary>
        /// Does both passes at once for one object and then goes down to its children. References
        /// in the data go through Lookup, so a copied object points at the scene's object with that
        /// id and not at a copied sibling.
        /// </summary>
        void CopyInto(GameObject target, JsonObject data, string where)
        {
            AddComponents(target, data, where);
            Fill(target, data, where);
            if (data["children"] is JsonArray kids)
            {
                int k = 0;
                foreach (var kid in kids.OfType<JsonObject>())
                {
                    var childName = Str(kid, "name", where) ?? Str(kid, "id", where) ?? "GameObject";
                    GameObject child;
                    // A target in a scene gets its children in that scene; a target that is itself
                    // an asset gets asset children. Their builder is empty because CopyInto fills
                    // them right after.
                    if (target.scene is { } s) child = s.CreateObject(childName, target.transform);
                    else
                    {
                        child = GameObject.CreateAsset(childName, _ => { });
                        child.transform.SetParent(target.transform);
                    }
                    CopyInto(child, kid, $"{where} > children[{k++}]");
                }
            }
        }

        void AddComponents(GameObject go, JsonObject o, string where)
        {
            // Filling "size" relies on the RectTransform being there, so it is added before the
            // listed components.
            if (o["size"] is not null && go.GetComponent<RectTransform>() is null) go.AddComponent<RectTransform>();
            if (o["components"] is null) return;
            if (o["components"] is not JsonObject comps) throw new SceneDataException(file, $"{where} > components", "components are an object keyed by type name");
            foreach (var (key, _) in comps)
            {
                // JSON keys should be unique, so a second component of a type carries a suffix:
                // "BoxCollider2D" and "BoxCollider2D#2". The part after # is not read as a number.
                var typeName = key.Split('#')[0];
                if (!src.types.TryGetValue(typeName, out var type))
                    throw new SceneDataException(file, $"{where} > components", $"unknown component type '{typeName}'");
                // A plain key uses a component already found on the object and adds one only if
                // there is none; a key with # adds another regardless.
                if (key.Contains('#') || go.GetComponent(type) is null) go.AddComponent(type);
            }
        }

        /// <summary>
        /// Needs AddComponents to have run on the same data: it has checked the type names and put
        /// on the components looked up here. Keys are applied in the order they are written.
        /// </summary>
        void Fill(GameObject go, JsonObject o, string where)
        {
            foreach (var (key, value) in o)
            {
                switch (key)
                {
                    // Used in other steps, or, like "note", accepted and ignored.
                    case "id" or "name" or "components" or "children" or "prefab" or "remove" or "note":
                        break;
                    case "active":
                        go.SetActive(Convert<bool>(value, $"{where} > active"));
                        break;
                    case "position":
                        go.transform.localPosition = Convert<Vector3>(value, $"{where} > position");
                        break;
                    case "rotation":
                        go.transform.localRotationZ = Convert<float>(value, $"{where} > rotation");
                        break;
                    case "scale":
                        // A single number scales x and y alike and leaves z at 1. The list form
                        // goes to Vector3Of directly because a missing z must be 1 here, where the
                        // general Vector3 conversion would give 0.
                        go.transform.localScale = value is JsonValue
                            ? new Vector3(Convert<float>(value, $"{where} > scale"), Convert<float>(value, $"{where} > scale"), 1)
                            : Vector3Of(value, $"{where} > scale", 1);
                        break;
                    case "size":
                        go.GetComponent<RectTransform>()!.sizeDelta = Convert<Vector2>(value, $"{where} > size");
                        break;
                    case "tag":
                        go.tag = Convert<string>(value, $"{where} > tag");
                        break;
                    default:
                        // Unknown keys are errors, so a misspelt one is noticed instead of having
                        // no effect.
                        throw new SceneDataException(file, where, $"unknown key '{key}' (expected id, name, active, position, rotation, scale, size, tag, prefab, components, children)");
                }
            }
            if (o["components"] is not JsonObject comps) return;
            var seen = new Dictionary<Type, int>();
            foreach (var (key, fieldsNode) in comps)
            {
                var type = src.types[key.Split('#')[0]];
                // Finds which component of the type a key means. For "BoxCollider2D",
                // "BoxCollider2D#2", "BoxCollider2D#3" the index is 0, 1, 2: a plain key adds
                // nothing to the count, a key with # adds one. This matches the order in which
                // AddComponents put them on.
                int index = seen[type] = seen.GetValueOrDefault(type) + (key.Contains('#') ? 1 : 0);
                var comp = go.Components.Where(type.IsInstanceOfType).ElementAtOrDefault(index) ?? go.GetComponent(type)!;
                // Null means the component is wanted with its defaults.
                if (fieldsNode is null) continue;
                if (fieldsNode is not JsonObject fields) throw new SceneDataException(file, $"{where} > {key}", "a component's values are a JSON object");
                foreach (var (fname, fval) in fields) SetMember(comp, fname, fval, $"{where} > {key}.{fname}");
            }
        }

        // Held here for the process: the runtime's own reflection cache is dropped by full collections,
        // and every member looked up afresh then builds its invoke stub again, load after load.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberInfo?> writable = new();

        /// <summary>
        /// Misses are kept as null too. CanWrite is also true for a private setter, hence the
        /// separate test that the setter is public; readonly fields are passed over. Names must
        /// match in case.
        /// </summary>
        static MemberInfo? WritableMember(Type t, string member) => writable.GetOrAdd((t, member), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (key.Item1.GetField(key.Item2, flags) is { IsInitOnly: false } f) return f;
            if (key.Item1.GetProperty(key.Item2, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic) return p;
            return null;
        });

        // The same for the properties of animation states and events, set on every object that has them.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), PropertyInfo?> nested = new();

        static PropertyInfo? NestedProperty(Type t, string name) => nested.GetOrAdd((t, name), static key => key.Item1.GetProperty(key.Item2));

        void SetMember(Component comp, string member, JsonNode? value, string where)
        {
            var t = comp.GetType();
            var found = WritableMember(t, member);
            if (found is FieldInfo f)
            {
                var v = ConvertTo(f.FieldType, value, where);
                // Checked before it is set, so a refused value never reaches the component.
                Check(comp, member, v, where);
                f.SetValue(comp, v);
                return;
            }
            if (found is PropertyInfo p)
            {
                var v = ConvertTo(p.PropertyType, value, where);
                Check(comp, member, v, where);
                try
                {
                    p.SetValue(comp, v);
                }
                catch (TargetInvocationException e) when (e.InnerException is { } inner)
                {
                    // Reflection wraps whatever a setter throws; the inner exception holds the
                    // message worth showing. Setting a field runs no such code and needs no catch.
                    throw new SceneDataException(file, where, $"{t.Name} refuses {Describe(value)}: {inner.Message}");
                }
                return;
            }
            throw new SceneDataException(file, where, $"{t.Name} has no public field or settable property '{member}'");
        }

        /// <summary>Values a collider cannot be built from: the physics would make nothing, or fail later.</summary>
        void Check(Component comp, string member, object? v, string where)
        {
            // Matches on component, member and converted value together, so only values given in
            // the data are tested. The tests are written as "not above 0", which turns away zero,
            // negatives and NaN alike. FindIndex gives -1 when each path is long enough, and that
            // falls through to null.
            string? problem = (comp, member, v) switch
            {
                (BoxCollider2D, "size", Vector2 s) when !(s.X > 0 && s.Y > 0) => $"a box's size is above 0 both ways, not ({s.X}, {s.Y})",
                (CircleCollider2D, "radius", float r) when !(r > 0) => $"a circle's radius is above 0, not {r}",
                (PolygonCollider2D, "points", Vector2[] pts) when pts.Length < 3 => $"a polygon has 3 points or more, not {pts.Length}",
                (PolygonCollider2D, "pathList", List<Vector2[]> paths) when paths.FindIndex(q => q.Length < 3) is var i and >= 0
                    => $"a polygon has 3 points or more; path {i} has {paths[i].Length}",
                _ => null,
            };
            if (problem is not null) throw new SceneDataException(file, where, problem);
        }

        T Convert<T>(JsonNode? value, string where) => (T)ConvertTo(typeof(T), value, where)!;

        Vector3 Vector3Of(JsonNode? value, string where, float defaultZ)
        {
            var a = Numbers(value, where, 2, 3);
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : defaultZ);
        }

        /// <summary>
        /// Both limits are included. Items go through the ordinary conversion, so a null among them
        /// reads as 0.
        /// </summary>
        float[] Numbers(JsonNode? value, string where, int min, int max)
        {
            if (value is not JsonArray arr || arr.Count < min || arr.Count > max)
                throw new SceneDataException(file, where, $"expected an array of {min}{(max > min ? $" to {max}" : "")} numbers");
            return [.. arr.Select((n, i) => Convert<float>(n, $"{where}[{i}]"))];
        }

        /// <summary>
        /// Nested values come back through here, not straight to ConvertCore, so an error is tied
        /// to the innermost place: a SceneDataException from deeper down passes unchanged, and only
        /// raw JSON and format errors are wrapped.
        /// </summary>
        object? ConvertTo(Type type, JsonNode? value, string where)
        {
            try
            {
                return ConvertCore(type, value, where);
            }
            catch (SceneDataException) { throw; }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or OverflowException)
            {
                throw new SceneDataException(file, where, $"cannot read {Describe(value)} as {type.Name}: {e.Message}");
            }
        }

        /// <summary>
        /// Hides the outer method of the same name; the value is quoted in full here.
        /// </summary>
        static string Describe(JsonNode? v) => v is null ? "null" : v.ToJsonString();

        object? ConvertCore(Type type, JsonNode? value, string where)
        {
            // Null gives the type's default (0, false, a zero vector) or a null reference. It does
            // not mean "leave as it is": the member is still set.
            if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (type == typeof(string)) return value.GetValue<string>();
            if (type == typeof(bool)) return value.GetValue<bool>();
            if (type == typeof(int)) return value.GetValue<int>();
            if (type == typeof(long)) return value.GetValue<long>();
            if (type == typeof(float))
            {
                // Read as a double first to test the range: 1e39 is a fine double but would not
                // fit a float, and this way the message says so.
                var d = value.GetValue<double>();
                return Math.Abs(d) <= float.MaxValue ? (object)value.GetValue<float>() : throw new SceneDataException(file, where, $"{Describe(value)} is beyond the range of numbers here (about ±3.4e38)");
            }
            if (type == typeof(double))
            {
                var d = value.GetValue<double>();
                // A number such as 1e400 is valid JSON but reads as infinity.
                return double.IsFinite(d) ? d : throw new SceneDataException(file, where, $"{Describe(value)} is beyond the range of numbers");
            }
            if (type.IsEnum)
            {
                var s = value.GetValue<string>();
                // Case does not matter, but the value must be a JSON string; a bare number fails
                // in GetValue above.
                if (Enum.TryParse(type, s, ignoreCase: true, out var e)) return e;
                throw new SceneDataException(file, where, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            if (type == typeof(Vector2)) { var a = Numbers(value, where, 2, 2); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) return Vector3Of(value, where, 0);
            if (type == typeof(Color))
            {
                // Either a hex string or a list of 3 or 4 numbers, with alpha 1 when it is left
                // out.
                if (value is JsonValue) return Color.FromHex(value.GetValue<string>());
                var a = Numbers(value, where, 3, 4);
                return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1);
            }
            if (type == typeof(Gradient))
            {
                if (value is not JsonArray keys) throw new SceneDataException(file, where, "a gradient is a list of [time, \"#colour\"] keys");
                return new Gradient([.. keys.Select((k, i) => k is JsonArray { Count: 2 } pair
                    ? new Gradient.Key(Convert<float>(pair[0], $"{where}[{i}]"), Convert<Color>(pair[1], $"{where}[{i}]"))
                    : throw new SceneDataException(file, $"{where}[{i}]", "a key is [time, \"#colour\"]"))]);
            }
            if (type == typeof(UIEvent))
            {
                if (value is not JsonObject ev) throw new SceneDataException(file, where, "a handler is {\"target\": id, \"method\": name, \"arg\": value}");
                var target = Str(ev, "target", where) ?? throw new SceneDataException(file, where, "a handler needs a target id");
                // The target is looked up now, so a wrong id fails at load; the method name is
                // only stored. The argument is kept as text, 5 as "5", and a list or an object
                // there gives null.
                return new UIEvent
                {
                    target = Lookup(target, where),
                    method = Str(ev, "method", where) ?? throw new SceneDataException(file, where, "a handler needs a method"),
                    argument = ev["arg"] is JsonValue av ? av.ToString() : null,
                };
            }
            if (type == typeof(AnimatorState) || type == typeof(AnimationEvent))
            {
                if (value is not JsonObject fields) throw new SceneDataException(file, where, $"a {type.Name} is a JSON object");
                // Starts from the type's own defaults and sets only the properties named in the
                // data, each converted by its declared type, so their values may be references,
                // resources or lists.
                var item = Activator.CreateInstance(type)!;
                foreach (var (name, v) in fields)
                {
                    var prop = NestedProperty(type, name) ?? throw new SceneDataException(file, $"{where}.{name}", $"{type.Name} has no '{name}'");
                    prop.SetValue(item, ConvertTo(prop.PropertyType, v, $"{where}.{name}"));
                }
                return item;
            }
            if (type == typeof(GameObject))
            {
                // An object with "ref" means a scene object or a prefab; anything else must be a
                // string holding a resource path.
                if (value is JsonObject r && Str(r, "ref", where) is { } id) return Lookup(id, where);
                var path = value.GetValue<string>();
                return src.resources.Load<GameObject>(path) ?? throw new SceneDataException(file, where, $"no resource object at '{path}'");
            }
            if (typeof(Component).IsAssignableFrom(type))
            {
                if (value is not JsonObject r || Str(r, "ref", where) is not { } id) throw new SceneDataException(file, where, $"a {type.Name} is given as {{\"ref\": id}}");
                var go = Lookup(id, where);
                // Works for objects listed later in the file too, as components are all in place
                // before the first value is set.
                return go.GetComponent(type) ?? throw new SceneDataException(file, where, $"'{id}' has no {type.Name}");
            }
            if (type == typeof(Sprite) || type == typeof(Texture2D) || type == typeof(AudioClip) || type == typeof(Material) || type == typeof(Mesh) || type == typeof(Prefab))
            {
                var path = value.GetValue<string>();
                // The wanted type is known only at run time, so the resource is loaded as object
                // and tested afterwards; a missing one and one of another kind give the same
                // message.
                return src.resources.Load<object>(path) is { } res && type.IsInstanceOfType(res)
                    ? res
                    : throw new SceneDataException(file, where, $"no {type.Name} resource at '{path}'");
            }
            if (type.IsArray)
            {
                var et = type.GetElementType()!;
                if (value is not JsonArray arr) throw new SceneDataException(file, where, "expected an array");
                var result = Array.CreateInstance(et, arr.Count);
                for (int i = 0; i < arr.Count; i++) result.SetValue(ConvertTo(et, arr[i], $"{where}[{i}]"), i);
                return result;
            }
            // Only List<T> itself is matched, not its interfaces. Element types nest: for
            // List<Vector2[]>, [[[0,0],[1,0],[0,1]]] gives one path of three points, by way of the
            // array case and then the Vector2 case.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = type.GetGenericArguments()[0];
                if (value is not JsonArray arr) throw new SceneDataException(file, where, "expected an array");
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < arr.Count; i++) list.Add(ConvertTo(et, arr[i], $"{where}[{i}]"));
                return list;
            }
            // A member of a type with no case above cannot be set from scene data; support for a
            // new type needs a branch before this line.
            throw new SceneDataException(file, where, $"values of type {type.Name} cannot be given in scene data");
        }

        /// <summary>
        /// Placed objects win over prefabs with the same id. A prefab's asset is made at the first
        /// reference, so one that is never referred to costs nothing beyond its data.
        /// </summary>
        GameObject Lookup(string id, string where)
        {
            if (byId.TryGetValue(id, out var go)) return go;
            if (prefabAssets.TryGetValue(id, out var asset)) return asset;
            if (prefabs.TryGetValue(id, out var p))
            {
                // A prefab becomes a resource-like object; copies of it are built from its data.
                var data = p.data;
                var name = Str(data, "name", p.where) ?? id;
                asset = GameObject.CreateAsset(name, target => CopyInto(target, data, p.where));
                prefabAssets[id] = asset;
                return asset;
            }
            throw new SceneDataException(file, where, $"no object with id '{id}'");
        }

        /// <summary>
        /// A missing key and an explicit null both give null; a value of another type is an error
        /// and is not turned into text.
        /// </summary>
        string? Str(JsonObject o, string key, string where)
        {
            var n = o[key];
            if (n is null) return null;
            if (n is JsonValue v && v.TryGetValue(out string? s)) return s;
            throw new SceneDataException(file, $"{where} > {key}", "expected a string");
        }

        /// <summary>
        /// Null means not given, which is why callers compare with true.
        /// </summary>
        bool? Bool(JsonObject o, string key, string where)
        {
            var n = o[key];
            if (n is null) return null;
            if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
            throw new SceneDataException(file, $"{where} > {key}", "expected true or false");
        }
    }
}
