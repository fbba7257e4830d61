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
    readonly Dictionary<string, Type> types;
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public JsonSceneSource(string contentRoot, Resources resources, IEnumerable<Assembly> componentAssemblies)
    {
        root = contentRoot;
        this.resources = resources;
        types = [];
        foreach (var asm in componentAssemblies.Append(typeof(Component).Assembly).Distinct())
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                    types[t.Name] = t;
        var dir = Path.Combine(root, "scenes");
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                files[Path.GetFileNameWithoutExtension(f)] = f;
    }

    public IEnumerable<string> Names => files.Keys.OrderBy(n => n, StringComparer.Ordinal);
    public bool Contains(string name) => name is not null && files.ContainsKey(name);
    public IReadOnlyDictionary<string, Type> ComponentTypes => types;

    /// <summary>Parses and merges a scene's data without building it, for checks.</summary>
    public JsonObject Data(string name) => Load(files[name]);

    public void Build(Scene scene, string name)
    {
        var file = files[name];
        new Builder(this, scene, Rel(file)).Build(Load(file));
    }

    string Rel(string file) => Path.GetRelativePath(Path.GetDirectoryName(root.TrimEnd('/', '\\')) ?? root, file);

    JsonObject Load(string file)
    {
        JsonObject doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new SceneDataException(Rel(file), "top", "a scene is a JSON object");
        }
        catch (JsonException e)
        {
            throw new SceneDataException(Rel(file), $"line {e.LineNumber + 1}", e.Message);
        }
        if (doc["template"] is JsonValue tv && tv.TryGetValue(out string? template))
        {
            var tfile = Path.Combine(root, "templates", template + ".json");
            if (!File.Exists(tfile)) throw new SceneDataException(Rel(file), "template", $"no template '{template}' in {Path.Combine(root, "templates")}");
            var baseDoc = Load(tfile);
            var merged = (JsonArray)(baseDoc["objects"] ?? new JsonArray()).DeepClone();
            MergeObjects(merged, doc["objects"] as JsonArray ?? [], Rel(file));
            doc = new JsonObject { ["objects"] = merged };
        }
        return doc;
    }

    static void MergeObjects(JsonArray target, JsonArray patches, string file)
    {
        foreach (var patchNode in patches)
        {
            if (patchNode is not JsonObject patch) throw new SceneDataException(file, "objects", "each object is a JSON object");
            var id = patch["id"]?.GetValue<string>();
            var existing = id is null ? null : FindById(target, id);
            if (existing is null)
            {
                if (patch["remove"]?.GetValue<bool>() == true) throw new SceneDataException(file, $"object '{id}'", "nothing with this id to remove");
                target.Add(patch.DeepClone());
                continue;
            }
            if (patch["remove"]?.GetValue<bool>() == true)
            {
                existing.Parent!.AsArray().Remove(existing);
                continue;
            }
            foreach (var (key, value) in patch)
            {
                if (key == "components" && value is JsonObject comps)
                {
                    var mine = existing["components"] as JsonObject ?? [];
                    existing["components"] = mine;
                    foreach (var (ctype, fields) in comps)
                    {
                        if (mine[ctype] is JsonObject cur && fields is JsonObject add)
                            foreach (var (f, v) in add) cur[f] = v?.DeepClone();
                        else mine[ctype] = fields?.DeepClone();
                    }
                }
                else if (key == "children" && value is JsonArray kids)
                {
                    var mine = existing["children"] as JsonArray ?? [];
                    existing["children"] = mine;
                    MergeObjects(mine, kids, file);
                }
                else existing[key] = value?.DeepClone();
            }
        }
    }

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
        readonly Dictionary<string, GameObject> byId = new(StringComparer.Ordinal);
        readonly Dictionary<string, (JsonObject data, string where)> prefabs = new(StringComparer.Ordinal);
        readonly Dictionary<string, GameObject> prefabAssets = new(StringComparer.Ordinal);
        readonly List<(GameObject go, JsonObject data, string where)> made = [];

        public void Build(JsonObject doc)
        {
            var list = doc["objects"] as JsonArray ?? throw new SceneDataException(file, "objects", "a scene needs an \"objects\" list");
            int i = 0;
            foreach (var n in list) Create(n, null, $"objects[{i++}]");
            foreach (var (go, data, where) in made) Fill(go, data, where);
        }

        void Create(JsonNode? node, Transform? parent, string where)
        {
            if (node is not JsonObject o) throw new SceneDataException(file, where, "an object must be a JSON object");
            var id = Str(o, "id", where);
            where = id is null ? where : $"{where} '{id}'";
            if (Bool(o, "prefab", where) == true)
            {
                if (id is null) throw new SceneDataException(file, where, "a prefab needs an id");
                prefabs[id] = (o, where);
                return;
            }
            var go = scene.CreateObject(Str(o, "name", where) ?? id ?? "GameObject", parent);
            if (id is not null)
            {
                if (!byId.TryAdd(id, go)) throw new SceneDataException(file, where, $"the id '{id}' is used twice");
            }
            AddComponents(go, o, where);
            made.Add((go, o, where));
            var data = o;
            go.template = target => CopyInto(target, data, where);
            if (o["children"] is JsonArray kids)
            {
                int k = 0;
                foreach (var kid in kids) Create(kid, go.transform, $"{where} > children[{k++}]");
            }
        }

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
            if (o["size"] is not null && go.GetComponent<RectTransform>() is null) go.AddComponent<RectTransform>();
            if (o["components"] is null) return;
            if (o["components"] is not JsonObject comps) throw new SceneDataException(file, $"{where} > components", "components are an object keyed by type name");
            foreach (var (key, _) in comps)
            {
                var typeName = key.Split('#')[0];
                if (!src.types.TryGetValue(typeName, out var type))
                    throw new SceneDataException(file, $"{where} > components", $"unknown component type '{typeName}'");
                if (key.Contains('#') || go.GetComponent(type) is null) go.AddComponent(type);
            }
        }

        void Fill(GameObject go, JsonObject o, string where)
        {
            foreach (var (key, value) in o)
            {
                switch (key)
                {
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
                        throw new SceneDataException(file, where, $"unknown key '{key}' (expected id, name, active, position, rotation, scale, size, tag, prefab, components, children)");
                }
            }
            if (o["components"] is not JsonObject comps) return;
            var seen = new Dictionary<Type, int>();
            foreach (var (key, fieldsNode) in comps)
            {
                var type = src.types[key.Split('#')[0]];
                int index = seen[type] = seen.GetValueOrDefault(type) + (key.Contains('#') ? 1 : 0);
                var comp = go.Components.Where(type.IsInstanceOfType).ElementAtOrDefault(index) ?? go.GetComponent(type)!;
                if (fieldsNode is null) continue;
                if (fieldsNode is not JsonObject fields) throw new SceneDataException(file, $"{where} > {key}", "a component's values are a JSON object");
                foreach (var (fname, fval) in fields) SetMember(comp, fname, fval, $"{where} > {key}.{fname}");
            }
        }

        void SetMember(Component comp, string member, JsonNode? value, string where)
        {
            var t = comp.GetType();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (t.GetField(member, flags) is { } f && !f.IsInitOnly)
            {
                f.SetValue(comp, ConvertTo(f.FieldType, value, where));
                return;
            }
            if (t.GetProperty(member, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic)
            {
                p.SetValue(comp, ConvertTo(p.PropertyType, value, where));
                return;
            }
            throw new SceneDataException(file, where, $"{t.Name} has no public field or settable property '{member}'");
        }

        T Convert<T>(JsonNode? value, string where) => (T)ConvertTo(typeof(T), value, where)!;

        Vector3 Vector3Of(JsonNode? value, string where, float defaultZ)
        {
            var a = Numbers(value, where, 2, 3);
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : defaultZ);
        }

        float[] Numbers(JsonNode? value, string where, int min, int max)
        {
            if (value is not JsonArray arr || arr.Count < min || arr.Count > max)
                throw new SceneDataException(file, where, $"expected an array of {min}{(max > min ? $" to {max}" : "")} numbers");
            return [.. arr.Select((n, i) => Convert<float>(n, $"{where}[{i}]"))];
        }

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

        static string Describe(JsonNode? v) => v is null ? "null" : v.ToJsonString();

        object? ConvertCore(Type type, JsonNode? value, string where)
        {
            if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (type == typeof(string)) return value.GetValue<string>();
            if (type == typeof(bool)) return value.GetValue<bool>();
            if (type == typeof(int)) return value.GetValue<int>();
            if (type == typeof(long)) return value.GetValue<long>();
            if (type == typeof(float)) return value.GetValue<float>();
            if (type == typeof(double)) return value.GetValue<double>();
            if (type.IsEnum)
            {
                var s = value.GetValue<string>();
                if (Enum.TryParse(type, s, ignoreCase: true, out var e)) return e;
                throw new SceneDataException(file, where, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            if (type == typeof(Vector2)) { var a = Numbers(value, where, 2, 2); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) return Vector3Of(value, where, 0);
            if (type == typeof(Color))
            {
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
                var item = Activator.CreateInstance(type)!;
                foreach (var (name, v) in fields)
                {
                    var prop = type.GetProperty(name) ?? throw new SceneDataException(file, $"{where}.{name}", $"{type.Name} has no '{name}'");
                    prop.SetValue(item, ConvertTo(prop.PropertyType, v, $"{where}.{name}"));
                }
                return item;
            }
            if (type == typeof(GameObject))
            {
                if (value is JsonObject r && Str(r, "ref", where) is { } id) return Lookup(id, where);
                var path = value.GetValue<string>();
                return src.resources.Load<GameObject>(path) ?? throw new SceneDataException(file, where, $"no resource object at '{path}'");
            }
            if (typeof(Component).IsAssignableFrom(type))
            {
                if (value is not JsonObject r || Str(r, "ref", where) is not { } id) throw new SceneDataException(file, where, $"a {type.Name} is given as {{\"ref\": id}}");
                var go = Lookup(id, where);
                return go.GetComponent(type) ?? throw new SceneDataException(file, where, $"'{id}' has no {type.Name}");
            }
            if (type == typeof(Sprite) || type == typeof(Texture2D) || type == typeof(AudioClip) || type == typeof(Material) || type == typeof(Mesh) || type == typeof(Prefab))
            {
                var path = value.GetValue<string>();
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
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = type.GetGenericArguments()[0];
                if (value is not JsonArray arr) throw new SceneDataException(file, where, "expected an array");
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < arr.Count; i++) list.Add(ConvertTo(et, arr[i], $"{where}[{i}]"));
                return list;
            }
            throw new SceneDataException(file, where, $"values of type {type.Name} cannot be given in scene data");
        }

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

        string? Str(JsonObject o, string key, string where)
        {
            var n = o[key];
            if (n is null) return null;
            if (n is JsonValue v && v.TryGetValue(out string? s)) return s;
            throw new SceneDataException(file, $"{where} > {key}", "expected a string");
        }

        bool? Bool(JsonObject o, string key, string where)
        {
            var n = o[key];
            if (n is null) return null;
            if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
            throw new SceneDataException(file, $"{where} > {key}", "expected true or false");
        }
    }
}
