/*
 * Turns JSON into live scene objects in two stages. Parse and ParseText build a SceneDocument
 * whose component types and members are already looked up, then run a dry conversion of the field
 * values; Build later creates the objects and converts the same JSON again to fill them.
 * TryLoadBuilder does the first stage at once and returns a delegate for the second, while
 * LoadTemplate runs both. Convert serves both stages and differs only in its resolver and its dry
 * flag. Asset resolvers, parsed documents and the type map are static and shared by callers on
 * different threads.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ghostlane.Platform;

/// <summary>Strict reader of scene and template files: objects → components by type name → field values, references by object path, assets by name. Any unknown type or field is a load error naming file, object path and field.</summary>
public static class SceneFile
{
    /// <summary>
    /// CheckKeys rejects a key that is not in these lists, so a new key in the format has to be
    /// added here as well as read by the parsing code.
    /// </summary>
    private static readonly string[] s_SceneKeys = ["name", "objects", "summary"];
    private static readonly string[] s_ObjectKeys = ["name", "active", "layer", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_ComponentKeys = ["type", "enabled", "fields"];
    /// <summary>
    /// Keyed by the exact field type: a resolver for a base class is not found for a field of a
    /// derived type. Parsing may run on a worker thread, so lookups and registrations take the
    /// lock.
    /// </summary>
    private static readonly Dictionary<Type, Func<string, object?>> s_Assets = new();
    /// <summary>
    /// Null until the first FindType call. A rebuilt map is finished before it is assigned here and
    /// is not changed afterwards, so readers use it without a lock.
    /// </summary>
    private static Dictionary<string, Type>? s_Types;

    static SceneFile()
    {
        s_Assets[typeof(Mesh)] = name => MeshFile.Load(name);
        s_Assets[typeof(Material)] = name => MaterialFile.Load(name);
    }

    /// <summary>The folder holding scenes/ and templates/; beside the program unless a host or test sets another.</summary>
    public static string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Lets fields of type T take <c>{"asset":"name"}</c>; the resolver returns none for an unknown name.</summary>
    public static void RegisterAsset<T>(Func<string, T?> resolver) where T : class
    {
        // Registering a type again replaces its resolver. It also makes HasAssets true for T,
        // which changes how Convert reads an object with an asset key for a field of that type.
        lock (s_Assets) s_Assets[typeof(T)] = name => resolver(name);
    }

    /// <summary>The scene source for <see cref="SceneManager"/>: none when the file does not exist, an exception when it is broken.</summary>
    public static SceneBuilder? TryLoadBuilder(string name) => TryLoadBuilder(name, DataFolder);

    public static SceneBuilder? TryLoadBuilder(string name, string dataFolder)
    {
        // A malformed name counts as a missing scene and gives null without a log line;
        // LoadTemplate logs the same case.
        if (!IsPlainName(name)) return null;
        var path = Path.Combine(dataFolder, "scenes", name + ".json");
        if (!File.Exists(path)) return null;
        // Parsing happens here and not inside the delegate, so a broken file throws to whoever
        // asked for the builder, possibly on a worker thread, and activation only has to build.
        var doc = ParseCached(path);
        return scene =>
        {
            // The document may be shared through the cache, so each scene gets its own copy of the
            // summary and cannot alter what the next load sees.
            scene.Summary = doc.Summary?.DeepClone() as JsonObject;
            Build(doc, o => scene.CreateObject(o));
        };
    }

    /// <summary>Reads a template by name from templates/: one root object outside every scene, to copy with <see cref="Objects.Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject? LoadTemplate(string name) => LoadTemplate(name, DataFolder);

    public static SceneObject? LoadTemplate(string name, string dataFolder)
    {
        if (!IsPlainName(name))
        {
            Log.Error($"template name '{name}' is not a plain name");
            return null;
        }
        var path = Path.Combine(dataFolder, "templates", name + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"template '{name}' not found");
            return null;
        }
        // Read directly, without the document cache; SceneManager.Template keeps the built object,
        // so a runtime normally comes here once per name.
        var doc = Parse(path);
        if (doc.Roots.Count != 1) throw new SceneFileException(path, "", "objects", "a template holds exactly one root object");
        return Build(doc, SceneObject.CreateTemplate)[0];
    }

    /// <summary>Scene and template names are file names without folders, so a name can never reach outside the data folder.</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.') && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Keyed by full path. The write time and length identify the file version, and a changed file
    /// overwrites its entry, so a path holds one document at a time.
    /// </summary>
    private static readonly Dictionary<string, (DateTime Written, long Length, SceneDocument Doc)> s_Parsed = new(StringComparer.Ordinal);

    /// <summary>A checked document is immutable, so a scene loaded again (a tool racing one course many times) is parsed once per file version.</summary>
    private static SceneDocument ParseCached(string path)
    {
        var info = new FileInfo(path);
        lock (s_Parsed)
            if (s_Parsed.TryGetValue(info.FullName, out var hit) && hit.Written == info.LastWriteTimeUtc && hit.Length == info.Length) return hit.Doc;
        // Parsing runs outside the lock so that loads of different files do not wait for each
        // other. Two threads that miss on the same path both parse it, and the later one's
        // document stays in the cache.
        var doc = Parse(path);
        lock (s_Parsed) s_Parsed[info.FullName] = (info.LastWriteTimeUtc, info.Length, doc);
        return doc;
    }

    /// <summary>Parses and checks a file; throws <see cref="SceneFileException"/> on the first fault.</summary>
    public static SceneDocument Parse(string path)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new SceneFileException(path, "", "", "not valid JSON: " + e.Message); }
        // This also catches a file holding only the literal null, for which JsonNode.Parse returns
        // null.
        if (root is not JsonObject top) throw new SceneFileException(path, "", "", "the file is not a JSON object");
        return ParseText(path, top);
    }

    /// <summary>Parses scene JSON already in memory (tests, tools); <paramref name="path"/> names it in errors.</summary>
    public static SceneDocument ParseText(string path, JsonObject top)
    {
        CheckKeys(path, "", top, s_SceneKeys);
        // Without a name the document takes the file's: a path ending in forest.json gives
        // "forest".
        var doc = new SceneDocument(path, top["name"]?.GetValue<string>() ?? Path.GetFileNameWithoutExtension(path), top["summary"] as JsonObject);
        if (top["objects"] is not JsonArray objects) throw new SceneFileException(path, "", "objects", "an array of objects is required");
        foreach (var o in objects) doc.Roots.Add(ParseObject(path, "", o));
        // A dry conversion finds every bad value and dangling reference at load time, not at activation.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        // The whole path set must be complete before validation starts, because a field may refer
        // to an object that stands later in the file.
        foreach (var r in doc.Roots) CollectPaths(r, "", paths);
        foreach (var r in doc.Roots) Validate(doc, r, paths);
        return doc;
    }

    /// <summary>
    /// Paths join names from the root down: a root Car with a child Wheel adds "Car" and
    /// "Car/Wheel". Siblings with equal names share one path, and Build then resolves that path to
    /// the one created last.
    /// </summary>
    private static void CollectPaths(ObjectDoc o, string prefix, HashSet<string> into)
    {
        var p = prefix.Length == 0 ? o.Name : prefix + "/" + o.Name;
        into.Add(p);
        foreach (var c in o.Children) CollectPaths(c, p, into);
    }

    private static ObjectDoc ParseObject(string file, string parentPath, JsonNode? node)
    {
        if (node is not JsonObject jo) throw new SceneFileException(file, parentPath, "objects", "each object is a JSON object");
        // The name is read before the other keys are checked because the object path in later
        // errors is made from it; until then errors name the parent.
        var name = jo["name"]?.GetValue<string>() ?? throw new SceneFileException(file, parentPath, "name", "an object needs a name");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(file, path, jo, s_ObjectKeys);
        // An absent key and an explicit null both take the default: active, layer 0, no offset or
        // rotation, scale one. Rotation stays as three Euler values here and becomes a quaternion
        // in BuildObject.
        var o = new ObjectDoc(name, path)
        {
            Active = Get(file, path, "active", () => jo["active"]?.GetValue<bool>() ?? true),
            Layer = Get(file, path, "layer", () => jo["layer"]?.GetValue<int>() ?? 0),
            Position = jo["position"] is { } p ? (Vector3)ConvertPlain(file, path, "position", p, typeof(Vector3))! : Vector3.Zero,
            Rotation = jo["rotation"] is { } r ? (Vector3)ConvertPlain(file, path, "rotation", r, typeof(Vector3))! : Vector3.Zero,
            Scale = jo["scale"] is { } s ? (Vector3)ConvertPlain(file, path, "scale", s, typeof(Vector3))! : Vector3.One,
        };
        if (o.Layer is < 0 or > 31) throw new SceneFileException(file, path, "layer", "must be 0..31");
        if (jo["components"] is JsonArray comps)
            foreach (var c in comps) o.Components.Add(ParseComponent(file, path, c));
        else if (jo["components"] != null) throw new SceneFileException(file, path, "components", "must be an array");
        if (jo["children"] is JsonArray kids)
            foreach (var k in kids) o.Children.Add(ParseObject(file, path, k));
        else if (jo["children"] != null) throw new SceneFileException(file, path, "children", "must be an array");
        return o;
    }

    private static ComponentDoc ParseComponent(string file, string path, JsonNode? node)
    {
        if (node is not JsonObject jc) throw new SceneFileException(file, path, "components", "each component is a JSON object");
        CheckKeys(file, path, jc, s_ComponentKeys);
        var typeName = jc["type"]?.GetValue<string>() ?? throw new SceneFileException(file, path, "type", "a component needs a type");
        var type = FindType(typeName) ?? throw new SceneFileException(file, path, "type", $"unknown component type '{typeName}'");
        var c = new ComponentDoc(type, Get(file, path, "enabled", () => jc["enabled"]?.GetValue<bool>() ?? true));
        if (jc["fields"] is JsonObject fields)
            foreach (var (key, value) in fields)
            {
                // The member is looked up once here, but its value is kept as raw JSON, since a
                // reference can only be resolved when the objects exist.
                var member = FindMember(type, key) ?? throw new SceneFileException(file, path, $"{typeName}.{key}", "unknown field");
                c.Fields.Add((member, value));
            }
        else if (jc["fields"] != null) throw new SceneFileException(file, path, "fields", "must be an object");
        return c;
    }

    /// <summary>
    /// Converts each field and throws the result away. The resolver passed here only tests that the
    /// path exists; whether that object carries the wanted component is tested by Resolve during
    /// Build.
    /// </summary>
    private static void Validate(SceneDocument doc, ObjectDoc o, HashSet<string> paths)
    {
        foreach (var c in o.Components)
            foreach (var (m, v) in c.Fields)
                Convert(doc.Path, o.Path, $"{c.Type.Name}.{m.Name}", v, MemberType(m),
                    r => paths.Contains(r.Path) ? null : throw new SceneFileException(doc.Path, o.Path, r.Field, $"no object at '{r.Path}'"), dry: true);
        foreach (var k in o.Children) Validate(doc, k, paths);
    }

    /// <summary>Makes the objects of a parsed document; <paramref name="makeRoot"/> creates each root (in a scene, or as a template).</summary>
    public static List<SceneObject> Build(SceneDocument doc, Func<string, SceneObject> makeRoot)
    {
        // Works in two passes: the first creates all objects and components and fills byPath, the
        // second sets fields. Setting fields in the first pass would break references to objects
        // that come later.
        var byPath = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var pending = new List<(SceneObject Obj, ObjectDoc Doc)>();
        var roots = new List<SceneObject>();
        foreach (var r in doc.Roots)
        {
            var so = makeRoot(r.Name);
            roots.Add(so);
            BuildObject(so, r, byPath, pending);
        }
        foreach (var (so, od) in pending)
        {
            var comps = so.m_Components;
            for (var i = 0; i < od.Components.Count; i++)
            {
                var cd = od.Components[i];
                // Components are matched to their documents by position. This relies on
                // BuildObject adding one per entry in the same order, so nothing may insert into
                // or reorder m_Components between the two passes.
                var b = comps[i];
                foreach (var (m, v) in cd.Fields)
                {
                    // Values are converted afresh for each build, so two scenes made from one
                    // cached document do not share arrays, lists or records.
                    var value = Convert(doc.Path, od.Path, $"{cd.Type.Name}.{m.Name}", v, MemberType(m), r => Resolve(doc.Path, od.Path, r, byPath), dry: false);
                    SetMember(m, b, value);
                }
            }
        }
        return roots;
    }

    /// <summary>
    /// Fills in one object, then its children depth first. Only roots come from makeRoot; children
    /// are created as templates and attached to the parent's transform. Fields are left to the
    /// second pass through pending.
    /// </summary>
    private static void BuildObject(SceneObject so, ObjectDoc od, Dictionary<string, SceneObject> byPath, List<(SceneObject, ObjectDoc)> pending)
    {
        byPath[od.Path] = so;
        so.Layer = od.Layer;
        if (!od.Active) so.SetActive(false);
        so.Transform.LocalPosition = od.Position;
        so.Transform.LocalRotation = EulerMath.FromEuler(od.Rotation);
        so.Transform.LocalScale = od.Scale;
        foreach (var cd in od.Components)
        {
            // A component type needs a parameterless constructor, which may be private.
            var b = (Behaviour)Activator.CreateInstance(cd.Type, nonPublic: true)!;
            b.SceneObject = so;
            if (!cd.Enabled) b.Enabled = false;
            so.m_Components.Add(b);
        }
        pending.Add((so, od));
        foreach (var kd in od.Children)
        {
            var child = SceneObject.CreateTemplate(kd.Name);
            child.Transform.SetParentRaw(so.Transform);
            BuildObject(child, kd, byPath, pending);
        }
    }

    /// <summary>
    /// A SceneObject or Transform field takes the target itself. Any other field gets the first
    /// component, in list order, that matches both the component type named in the file, if there
    /// is one, and the field's own type; the second test matters because the file may name a
    /// component that does not fit the field.
    /// </summary>
    private static object? Resolve(string file, string path, RefDoc r, Dictionary<string, SceneObject> byPath)
    {
        if (!byPath.TryGetValue(r.Path, out var target)) throw new SceneFileException(file, path, r.Field, $"no object at '{r.Path}'");
        if (r.Target == typeof(SceneObject)) return target;
        if (r.Target == typeof(Transform)) return target.Transform;
        var want = r.Component != null ? FindType(r.Component) ?? throw new SceneFileException(file, path, r.Field, $"unknown component type '{r.Component}'") : r.Target;
        foreach (var c in target.m_Components)
            if (want.IsInstanceOfType(c) && r.Target.IsInstanceOfType(c)) return c;
        throw new SceneFileException(file, path, r.Field, $"'{r.Path}' has no {want.Name}");
    }

    /// <summary>
    /// Target is the type to fill, which inside an array or list is the element type. Field is the
    /// full label used in errors.
    /// </summary>
    private sealed record RefDoc(string Path, string? Component, Type Target, string Field);

    /// <summary>
    /// Used for position, rotation and scale, which take literal values only. The result is used at
    /// once, so this is a real conversion even while parsing.
    /// </summary>
    private static object? ConvertPlain(string file, string path, string field, JsonNode node, Type t) =>
        Convert(file, path, field, node, t, _ => throw new SceneFileException(file, path, field, "references are not allowed here"), dry: false);

    /// <summary>
    /// Turns one JSON value into an instance of t, calling itself for array elements, list items
    /// and record fields and extending the field label on the way, as in "Type.points[2]". With dry
    /// set, the result serves only to prove that the value converts.
    /// </summary>
    private static object? Convert(string file, string path, string field, JsonNode? node, Type t, Func<RefDoc, object?> resolve, bool dry)
    {
        try
        {
            if (node == null) return t.IsValueType ? throw new SceneFileException(file, path, field, "null for a value") : null;
            // An object with a ref or asset key is normally a reference. The exception is a record
            // type without a registered resolver: it may have fields of those names itself, so it
            // is read field by field further down.
            if (node is JsonObject jo && (jo.ContainsKey("ref") || jo.ContainsKey("asset")) && (!IsRecord(t) || t.IsInterface || HasAssets(t)))
            {
                if (jo["ref"] is { } refNode)
                {
                    CheckKeys(file, path, jo, ["ref", "component"]);
                    // Tested before resolving, so a reference in a field that cannot hold one is
                    // already reported by the dry pass.
                    if (!(t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t) || t.IsInterface))
                        throw new SceneFileException(file, path, field, $"a reference cannot fill a {t.Name}");
                    var r = new RefDoc(refNode.GetValue<string>(), jo["component"]?.GetValue<string>(), t, field);
                    if (r.Component != null && FindType(r.Component) == null) throw new SceneFileException(file, path, field, $"unknown component type '{r.Component}'");
                    return resolve(r);
                }
                CheckKeys(file, path, jo, ["asset"]);
                var name = jo["asset"]!.GetValue<string>();
                Func<string, object?>? resolver;
                // The resolver is fetched under the lock but called after its release, so a slow
                // asset load does not block other threads.
                lock (s_Assets) s_Assets.TryGetValue(t, out resolver);
                if (resolver == null) throw new SceneFileException(file, path, field, $"no assets of type {t.Name}");
                // The dry pass stops before calling the resolver, so parsing loads no assets and
                // an unknown asset name is reported only by Build.
                if (dry) return null;
                return resolver(name) ?? throw new SceneFileException(file, path, field, $"unknown asset '{name}'");
            }
            var u = Nullable.GetUnderlyingType(t);
            if (u != null) return Convert(file, path, field, node, u, resolve, dry);
            if (t == typeof(string)) return node.GetValue<string>();
            if (t == typeof(bool)) return node.GetValue<bool>();
            // Number refuses fractions and the checked cast refuses values out of range: 3.0 gives
            // 3, while 2.5 and 3000000000 both end as a bad value error.
            if (t == typeof(int)) return checked((int)Number(node, integral: true));
            if (t == typeof(long)) return checked((long)Number(node, integral: true));
            if (t == typeof(float)) return (float)Number(node, integral: false);
            if (t == typeof(double)) return Number(node, integral: false);
            if (t.IsEnum)
            {
                var v = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
                // Names are case-sensitive. A JSON number is accepted as well and is not compared
                // with the defined members.
                if (v != null) return Enum.TryParse(t, v, false, out var e) ? e : throw new SceneFileException(file, path, field, $"'{v}' is not a {t.Name}");
                return Enum.ToObject(t, checked((int)Number(node, integral: true)));
            }
            if (t == typeof(Vector3)) { var a = Floats(node, 3); return new Vector3(a[0], a[1], a[2]); }
            if (t == typeof(Vector2)) { var a = Floats(node, 2); return new Vector2(a[0], a[1]); }
            if (t == typeof(Vector4)) { var a = Floats(node, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
            if (t == typeof(Color))
            {
                // Three numbers mean an opaque colour with alpha 1. Anything else must be four
                // numbers, so an array of two fails with "[4 numbers] expected".
                var a = node is JsonArray { Count: 3 } ? Floats(node, 3) : Floats(node, 4);
                return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
            }
            // Written as three Euler values, like an object's rotation, and not as four quaternion
            // components.
            if (t == typeof(Quaternion)) { var a = Floats(node, 3); return EulerMath.FromEuler(a[0], a[1], a[2]); }
            if (t.IsArray)
            {
                var items = node as JsonArray ?? throw new SceneFileException(file, path, field, "an array is required");
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, items.Count);
                for (var i = 0; i < items.Count; i++) arr.SetValue(Convert(file, path, $"{field}[{i}]", items[i], et, resolve, dry), i);
                return arr;
            }
            // Only List itself matches; a dictionary or another collection falls through to the
            // error at the end.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var items = node as JsonArray ?? throw new SceneFileException(file, path, field, "an array is required");
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                for (var i = 0; i < items.Count; i++) list.Add(Convert(file, path, $"{field}[{i}]", items[i], et, resolve, dry));
                return list;
            }
            if (IsRecord(t))
            {
                var rec = node as JsonObject ?? throw new SceneFileException(file, path, field, $"an object with the fields of {t.Name} is required");
                // Fields the file leaves out keep the values the new instance starts with. A
                // struct is boxed here, and SetValue writes into that box, so the changes survive
                // until it is returned.
                var inst = Activator.CreateInstance(t)!;
                foreach (var (k, v) in rec)
                {
                    // Only public fields count inside a record, whereas FindMember also accepts
                    // private fields and settable properties on a component.
                    var f = t.GetField(k, BindingFlags.Instance | BindingFlags.Public) ?? throw new SceneFileException(file, path, $"{field}.{k}", $"unknown field of {t.Name}");
                    f.SetValue(inst, Convert(file, path, $"{field}.{k}", v, f.FieldType, resolve, dry));
                }
                return inst;
            }
            throw new SceneFileException(file, path, field, $"fields of type {t.Name} cannot be set from a file");
        }
        catch (SceneFileException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            // Gives a failed read or cast its file, object and field. Nested values were already
            // labelled by their own Convert call, so the innermost label is the one reported.
            throw new SceneFileException(file, path, field, $"bad value for {t.Name}: {e.Message}");
        }
    }

    private static bool HasAssets(Type t)
    {
        lock (s_Assets) return s_Assets.ContainsKey(t);
    }

    /// <summary>
    /// A record is a plain data type of the Ghostlane namespaces that Convert can create and fill
    /// by field. A class needs a public parameterless constructor for that; a struct does not.
    /// </summary>
    private static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !t.IsArray && !typeof(IEnumerable).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("Ghostlane", StringComparison.Ordinal) == true
        && !typeof(Behaviour).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Transform)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    private static double Number(JsonNode node, bool integral)
    {
        var d = node.GetValue<double>();
        if (integral && Math.Floor(d) != d) throw new FormatException($"{d} is not a whole number");
        return d;
    }

    private static float[] Floats(JsonNode node, int n)
    {
        // The count must match exactly; the FormatException is turned into a load error by the
        // catch in Convert.
        if (node is not JsonArray a || a.Count != n) throw new FormatException($"[{n} numbers] expected");
        return a.Select(x => (float)x!.GetValue<double>()).ToArray();
    }

    /// <summary>
    /// The read is passed as a delegate so that its exception is thrown inside this try and can be
    /// given the field name.
    /// </summary>
    private static T Get<T>(string file, string path, string field, Func<T> read)
    {
        try { return read(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { throw new SceneFileException(file, path, field, "bad value: " + e.Message); }
    }

    private static void CheckKeys(string file, string path, JsonObject o, string[] allowed)
    {
        foreach (var (k, _) in o)
            if (Array.IndexOf(allowed, k) < 0) throw new SceneFileException(file, path, k, "unknown field");
    }

    /// <summary>A behaviour type by simple name in the game's assemblies (the game first).</summary>
    public static Type? FindType(string name)
    {
        var map = s_Types;
        // A missing name triggers a new scan, since an assembly may have been loaded after the
        // last one. Unknown names therefore cost a full scan on each call.
        if (map == null || !map.ContainsKey(name))
        {
            map = new Dictionary<string, Type>(StringComparer.Ordinal);
            var game = typeof(SceneFile).Assembly;
            // The order decides name clashes: TryAdd keeps the first type of a given simple name,
            // so the type in this class's own assembly wins over one elsewhere.
            var assemblies = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a == game || a.GetName().Name?.StartsWith("Ghostlane", StringComparison.Ordinal) == true)
                .OrderBy(a => a == game ? 0 : 1);
            foreach (var a in assemblies)
            {
                Type[] types;
                // When some types of an assembly cannot be loaded, the exception still carries the
                // others, and those stay usable.
                try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
                foreach (var t in types)
                    if (typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
                        map.TryAdd(t.Name, t);
            }
            s_Types = map;
        }
        return map.TryGetValue(name, out var found) ? found : null;
    }

    private static MemberInfo? FindMember(Type t, string name)
    {
        // Walks from the type up to its bases one level at a time, because reflection does not
        // return a base class's private fields when asked on the derived type. The nearest
        // declaration wins; readonly fields and properties without a public setter are passed
        // over.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly) return f;
            var p = x.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (p != null && p.SetMethod is { IsPublic: true }) return p;
        }
        return null;
    }

    /// <summary>
    /// FindMember returns only fields and properties, which is what makes the cast here and in
    /// SetMember hold.
    /// </summary>
    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetMember(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}
