/*
 * Builds a template's prototype tree from JSON in two passes that share one Context. BuildNode
 * first creates objects and components depth first and only queues the field values;
 * Context.ResolveFields then fills them, when the whole tree exists and a reference can reach an
 * object written later in the file. Problems in the data are mostly gathered in Context.Errors
 * rather than thrown at once, and Load turns them into a single exception. A nested template goes
 * through Resources.Load, so a load can start another on the same thread, and a per-thread stack
 * of paths catches cycles.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Doubleroll.Engine;

/// <summary>
/// Reads a template file (".prefab.json"). A node is an object:
/// <code>
/// { "name": "Ball", "tag": "Untagged", "active": true,
///   "position": [0,0,0], "rotation": [0,0,0] (Euler degrees), "scale": [1,1,1],
///   "components": [ { "type": "SphereCollider", "Radius": 0.5, "material": { "resource": "Physics/Ball" } } ],
///   "children": [ … ] }
/// </code>
/// A node with "template": "Prefabs/Other" is a copy of that template; its "name", "tag",
/// "active" and placement override the copy's, "set": { "Component.field": value } changes
/// fields of the copy's root components, and its "children" are added to the copy.
/// Field values: JSON values for numbers, strings, enums (name or number), vectors ([x,y,z]),
/// colours ([r,g,b,a] or "#RRGGBB"), arrays and records; { "ref": "path/in/tree" } (with an
/// optional "component": "Type") for an object, transform or component of the same tree
/// ("" is the root); { "resource": "path" } for a resource of the field's type;
/// { "template": "path" } for another template (or its root object, or a component on it).
/// Every problem is reported with the file, the object's path and the field.
/// </summary>
internal sealed class TemplateLoader : IResourceLoader
{
    /// <summary>
    /// The keys BuildNode understands, matched with exact case. A key newly read there must be
    /// added here too, or each node using it is reported as an error and the load fails.
    /// </summary>
    private static readonly HashSet<string> s_nodeKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "set"];
    // Scratch per thread: tests run engine contexts side by side on several threads.
    [ThreadStatic] private static Stack<string>? t_loading;
    /// <summary>
    /// Created on first use in each thread, because an initializer on a ThreadStatic field runs for
    /// one thread only and the others would see null.
    /// </summary>
    private static Stack<string> Loading => t_loading ??= new();

    public IReadOnlyList<string> Extensions { get; } = [".prefab.json"];

    public object Load(string file, string resourcePath)
    {
        // Tested before the push and outside the try, so a refused path is not popped by the
        // finally block. A stack enumerates newest first, hence Reverse: while A loads B, a
        // request for A reads "A → B → A".
        if (Loading.Contains(resourcePath))
            throw new ResourceException($"template refers to itself through {string.Join(" → ", Loading.Reverse())} → {resourcePath}");
        // The path stays on the stack until the fields are resolved as well, so a field value that
        // leads back to this template counts as a cycle, just as a nested node does.
        Loading.Push(resourcePath);
        try
        {
            var info = new FileInfo(file);
            // The size is tested before the text is read into memory.
            if (info.Length > 32 * 1024 * 1024) throw new ResourceException("template larger than 32 MiB");
            JsonDocument doc;
            // MaxDepth also bounds the recursion of BuildNode. A child node lies two JSON levels
            // below its parent (the "children" array, then the object), so one file can nest at
            // most 128 nodes.
            try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 }); }
            catch (JsonException e) { throw new ResourceException($"not JSON: {e.Message}", e); }
            catch (ArgumentException e) { throw new ResourceException($"not JSON: {e.Message}", e); }
            // The queued JsonElement values point into this document, so ResolveFields has to
            // finish before it is disposed.
            using (doc)
            {
                // Checked once here, so the builder below can decode every name and string it meets.
                if (JsonText.FindUndecodable(doc.RootElement) is { } bad)
                    throw new ResourceException($"{bad}: text that does not decode (a lone UTF-16 surrogate escape)");
                var ctx = new Context(resourcePath);
                var root = BuildNode(doc.RootElement, null, ctx, "");
                // Fields are resolved only in a tree built without errors; otherwise references to
                // objects that failed to build would add misleading follow-up errors.
                if (ctx.Errors.Count == 0) ctx.ResolveFields(root);
                // Lists the first 20 problems and counts the rest: 23 errors give 20 lines and "…
                // and 3 more".
                if (ctx.Errors.Count > 0)
                    throw new ResourceException(string.Join("\n  ", ctx.Errors.Take(20)) + (ctx.Errors.Count > 20 ? $"\n  … and {ctx.Errors.Count - 20} more" : ""));
                // Root cannot be null here: BuildNode returns null only after adding an error, and
                // any error has thrown above.
                return new Template(resourcePath, root!);
            }
        }
        finally
        {
            // Runs on failure too; a path left behind would make the next load of it on this
            // thread look like a cycle.
            Loading.Pop();
        }
    }

    private sealed class Context(string path)
    {
        public string Path { get; } = path;
        public List<string> Errors { get; } = new();
        /// <summary>
        /// Components made from this file's "components" arrays, with their JSON, waiting for
        /// ResolveFields. Those that came with a nested template's copy are not queued, since their
        /// values were filled when that template loaded.
        /// </summary>
        public List<(Component component, JsonElement node, string where)> Pending { get; } = new();
        public List<(SceneObject target, JsonElement set, string where)> PendingSets { get; } = new();
        /// <summary>
        /// Null while the tree is being built; ResolveFields sets it before resolving anything, and
        /// ResolveRef relies on that.
        /// </summary>
        public SceneObject? Root;
        public string RootName = "";

        public void ResolveFields(SceneObject? root)
        {
            Root = root;
            foreach (var (c, node, where) in Pending)
            {
                foreach (var p in node.EnumerateObject())
                {
                    // BuildNode has already used these two keys to create the component and set
                    // its enabled state; they are not fields to fill.
                    if (p.Name == "type" || p.Name == "enabled") continue;
                    SetMember(c, p.Name, p.Value, $"{where}.{p.Name}");
                }
            }
            // Runs after the component values, so a "set" entry wins over a value given for the
            // same field in "components". Entries are queued parent before child, and a "ref"
            // inside them is looked up from the root of this file's tree, not from the copy.
            foreach (var (target, set, where) in PendingSets)
            {
                foreach (var p in set.EnumerateObject())
                {
                    // Splits at the last dot, so a type name may itself contain dots: "A.B.Radius"
                    // gives type "A.B" and field "Radius". No dot (-1) or a leading one (0) leaves
                    // no type name and is refused.
                    int dot = p.Name.LastIndexOf('.');
                    if (dot <= 0) { Errors.Add($"{where}: \"set\" key \"{p.Name}\" must be \"Component.field\""); continue; }
                    var typeName = p.Name[..dot];
                    var type = ComponentTypes.Find(typeName, out var err);
                    if (type is null) { Errors.Add($"{where}: {err}"); continue; }
                    var comp = target.GetComponent(type);
                    if (comp is null) { Errors.Add($"{where}: the copy has no {typeName} component"); continue; }
                    SetMember(comp, p.Name[(dot + 1)..], p.Value, $"{where}.{p.Name}");
                }
            }
        }

        /// <summary>
        /// Tries a stored field first and a publicly settable property second, so a field wins when
        /// both have the name. A failure is added to Errors and leaves the member as it was, which
        /// lets one load report many bad values.
        /// </summary>
        private void SetMember(Component c, string name, JsonElement value, string where)
        {
            var t = c.GetType();
            var field = FindField(t, name);
            if (field is not null)
            {
                if (TryResolve(value, field.FieldType, where, out var v)) field.SetValue(c, v);
                return;
            }
            var prop = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (prop is not null && prop.CanWrite && prop.SetMethod!.IsPublic)
            {
                if (TryResolve(value, prop.PropertyType, where, out var v))
                {
                    // Reflection wraps whatever a setter throws, so the inner message is the one
                    // worth reporting.
                    try { prop.SetValue(c, v); }
                    catch (TargetInvocationException e) { Errors.Add($"{where}: {e.InnerException?.Message ?? e.Message}"); }
                }
                return;
            }
            Errors.Add($"{where}: {t.Name} has no field or settable property \"{name}\"");
        }

        private static FieldInfo? FindField(Type t, string name) => SerializedFields.Find(t, name, typeof(Component));

        /// <summary>
        /// Turns the two expected exceptions into entries in Errors. Messages from this class
        /// already begin with the location; the JSON reader's may not, so it is added only when
        /// missing.
        /// </summary>
        public bool TryResolve(JsonElement v, Type type, string where, out object? value)
        {
            value = null;
            try
            {
                value = Resolve(v, type, where);
                return true;
            }
            catch (ResourceException e) { Errors.Add(e.Message); }
            catch (JsonRecordException e) { Errors.Add(e.Message.StartsWith(where, StringComparison.Ordinal) ? e.Message : $"{where}: {e.Message}"); }
            return false;
        }

        /// <summary>
        /// Picks how to read a value from its JSON shape and the member's type, calling itself for
        /// array items and record members. The reference forms are tested first, so an object with
        /// a "ref", "resource" or "template" key is taken as a reference and not as a record with a
        /// field of that name.
        /// </summary>
        private object? Resolve(JsonElement v, Type type, string where)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.Object)
            {
                if (v.TryGetProperty("ref", out var r)) return ResolveRef(r, v, type, where);
                if (v.TryGetProperty("resource", out var res)) return ResolveResource(res, type, where);
                if (v.TryGetProperty("template", out var tp)) return ResolveTemplate(tp, type, where);
            }
            // Only collections whose elements may hold references are read here, item by item;
            // others, such as an array of numbers, fall through to the plain JSON reader at the
            // end.
            if (v.ValueKind == JsonValueKind.Array && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
            {
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (NeedsResolver(elem))
                {
                    // Items are gathered in a list for both kinds of collection, then copied if
                    // the member is an array. Errors name the item by index, as in "points[2]".
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
                    int i = 0;
                    foreach (var item in v.EnumerateArray()) list.Add(Resolve(item, elem, $"{where}[{i++}]"));
                    if (!type.IsArray) return list;
                    var arr = Array.CreateInstance(elem, list.Count);
                    list.CopyTo(arr, 0);
                    return arr;
                }
            }
            if (v.ValueKind == JsonValueKind.Object && NeedsResolver(type) && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(Transform))
            {
                // A record holding references: fill it member by member.
                var rec = Activator.CreateInstance(type) ?? throw new ResourceException($"{where}: cannot create {type.Name}");
                foreach (var p in v.EnumerateObject())
                {
                    var f = SerializedFields.Find(type, p.Name);
                    if (f is null) throw new ResourceException($"{where}: {type.Name} has no stored field \"{p.Name}\"");
                    f.SetValue(rec, Resolve(p.Value, f.FieldType, $"{where}.{p.Name}"));
                }
                return rec;
            }
            // What arrives here for an object or resource type is a bare value, such as a path
            // string without its { "resource": … } wrapper.
            if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform) || IsResourceType(type))
                throw new ResourceException($"{where}: expected {{\"ref\": …}}, {{\"resource\": …}} or {{\"template\": …}} for a {type.Name}");
            return InRange(JsonRecord.ReadValue(v, type, null, where), MaxCoordinate, where);
        }

        /// <summary>
        /// Treats a type as a resource by where it is declared: a class or interface of the
        /// engine's own assembly that is neither a string nor enumerable. A new engine class used
        /// as a field type therefore counts as one.
        /// </summary>
        private static bool IsResourceType(Type t) =>
            !t.IsValueType && t != typeof(string) && t.Assembly == typeof(Component).Assembly && !typeof(IEnumerable).IsAssignableFrom(t);

        /// <summary>True when values of this type may hold references that plain JSON reading cannot make.</summary>
        private static bool NeedsResolver(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)) return false;
            if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || IsResourceType(t)) return true;
            if (t.IsArray) return NeedsResolver(t.GetElementType()!);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return NeedsResolver(t.GetGenericArguments()[0]);
            // For a class from another assembly, looks at the types of its direct fields and goes
            // no deeper, so classes that refer to each other cannot cause endless recursion.
            if (t.IsClass && t.Assembly != typeof(Component).Assembly)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType != t && (typeof(EngineObject).IsAssignableFrom(f.FieldType) || IsResourceType(f.FieldType))) return true;
            }
            return false;
        }

        private object? ResolveRef(JsonElement r, JsonElement node, Type type, string where)
        {
            if (r.ValueKind != JsonValueKind.String) throw new ResourceException($"{where}: \"ref\" must be a path string");
            var path = r.GetString()!;
            // Paths start below the root and leave out its name: with root "Table", its child
            // "Leg" is "Leg", not "Table/Leg". The result is the prototype's own object.
            var target = path is "" or "." ? Root : Root!.Find(path);
            if (target is null) throw new ResourceException($"{where}: no object \"{path}\" in the template");
            string? compName = node.TryGetProperty("component", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString() : null;
            return FromObject(target, type, compName, where, $"\"{path}\"");
        }

        /// <summary>
        /// Finds on one object what the member's type asks for: the object, its transform, or the
        /// first component in list order that fits. A component name narrows the search: for a
        /// member of type Component, "SphereCollider" picks the first SphereCollider. An interface
        /// type accepts whichever component implements it.
        /// </summary>
        private static object FromObject(SceneObject target, Type type, string? compName, string where, string what)
        {
            if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object)) return target;
            if (type == typeof(Transform)) return target.Transform;
            Type want = type;
            if (compName is not null)
            {
                var t = ComponentTypes.Find(compName, out var err) ?? throw new ResourceException($"{where}: {err}");
                if (!type.IsAssignableFrom(t)) throw new ResourceException($"{where}: {compName} is not a {type.Name}");
                want = t;
            }
            if (!typeof(Component).IsAssignableFrom(want) && !want.IsInterface)
                throw new ResourceException($"{where}: a reference cannot fill a {type.Name}");
            foreach (var c in target.ComponentList)
                if (want.IsInstanceOfType(c)) return c;
            throw new ResourceException($"{where}: object {what} has no {want.Name} component");
        }

        private static object ResolveResource(JsonElement res, Type type, string where)
        {
            if (res.ValueKind != JsonValueKind.String) throw new ResourceException($"{where}: \"resource\" must be a path string");
            var path = res.GetString()!;
            if (!ResourcePath.IsSafe(path)) throw new ResourceException($"{where}: refused resource path \"{path}\"");
            if (type == typeof(Template) || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
                return ResolveTemplate(res, type, where);
            // The type is known only at run time, so the generic method is built by reflection.
            // The lookup is by name alone and would throw if Resources had a second public Load
            // overload.
            var load = typeof(Resources).GetMethod(nameof(Resources.Load))!.MakeGenericMethod(type);
            object? asset;
            try { asset = load.Invoke(null, [path]); }
            catch (TargetInvocationException e) { throw new ResourceException($"{where}: {e.InnerException?.Message}"); }
            catch (ArgumentException) { throw new ResourceException($"{where}: no resource loader for {type.Name}"); }
            return asset ?? throw new ResourceException($"{where}: missing resource \"{path}\" ({type.Name})");
        }

        private static object ResolveTemplate(JsonElement tp, Type type, string where)
        {
            if (tp.ValueKind != JsonValueKind.String) throw new ResourceException($"{where}: \"template\" must be a path string");
            var path = tp.GetString()!;
            if (!ResourcePath.IsSafe(path)) throw new ResourceException($"{where}: refused template path \"{path}\"");
            // Yields the other template's shared prototype or a part of it, not a copy, unlike a
            // node with "template", which is cloned into this tree.
            var t = Resources.Load<Template>(path) ?? throw new ResourceException($"{where}: missing or invalid template \"{path}\"");
            if (type == typeof(Template)) return t;
            return FromObject(t.Root, type, null, where, $"of template \"{path}\"");
        }
    }

    /// <summary>
    /// Builds one node and its children and attaches them to the parent; returns null only after
    /// adding an error. Values missing from the JSON leave the new object's defaults, or a template
    /// copy's own values, untouched.
    /// </summary>
    private SceneObject? BuildNode(JsonElement node, SceneObject? parent, Context ctx, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            ctx.Errors.Add($"{ctx.Path}: {Where(ctx, parent, parentPath, "?")}: a node must be an object");
            return null;
        }
        foreach (var p in node.EnumerateObject())
            if (!s_nodeKeys.Contains(p.Name)) ctx.Errors.Add($"{ctx.Path}: {Where(ctx, parent, parentPath, Str(node, "name") ?? "?")}: unknown key \"{p.Name}\"");

        SceneObject obj;
        string? name = Str(node, "name");
        if (node.TryGetProperty("template", out var tpl))
        {
            var tplPath = tpl.ValueKind == JsonValueKind.String ? tpl.GetString()! : "";
            var nested = ResourcePath.IsSafe(tplPath) ? Resources.Load<Template>(tplPath) : null;
            if (nested is null)
            {
                ctx.Errors.Add($"{ctx.Path}: {Where(ctx, parent, parentPath, name ?? "?")}: missing or invalid template \"{tplPath}\"");
                return null;
            }
            // Cloned because the name, placement and children set below would otherwise change the
            // prototype that other users of the nested template share.
            obj = SceneObjectCloner.CloneDetached(nested.Root);
            if (name is not null) obj.Name = name;
        }
        else
        {
            obj = new SceneObject(name ?? "Object", (Scene?)null);
        }
        // `path` is relative to the template root (as references name objects); the message shows the root too.
        string path = parent is null ? "" : parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        // For root "Table", child "Leg" and grandchild "Foot", path is "", "Leg" and "Leg/Foot",
        // while the message shows "Table/Leg/Foot". The root uses its own name, as RootName is set
        // only on the next line.
        string where = $"{ctx.Path}: {(parent is null ? obj.Name : ctx.RootName + "/" + path)}";
        if (parent is null) ctx.RootName = obj.Name;
        if (parent is not null) obj.Transform.AttachSilently(parent.Transform);

        if (Str(node, "tag") is { } tag) obj.Tag = tag;
        if (node.TryGetProperty("active", out var act))
        {
            if (act.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSilently(act.GetBoolean());
            else ctx.Errors.Add($"{where}: \"active\" must be true or false");
        }
        var pos = Vec(node, "position", where, ctx);
        if (pos is not null) obj.Transform.LocalPosition = pos.Value;
        var rot = Vec(node, "rotation", where, ctx);
        if (rot is not null) obj.Transform.LocalRotation = MathUtil.Euler(rot.Value);
        var scl = Vec(node, "scale", where, ctx);
        if (scl is not null) obj.Transform.LocalScale = scl.Value;

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) ctx.Errors.Add($"{where}: \"components\" must be an array");
            else
            {
                foreach (var cn in comps.EnumerateArray())
                {
                    var typeName = cn.ValueKind == JsonValueKind.Object ? Str(cn, "type") : null;
                    if (typeName is null) { ctx.Errors.Add($"{where}: a component needs a \"type\""); continue; }
                    var type = ComponentTypes.Find(typeName, out var err);
                    if (type is null) { ctx.Errors.Add($"{where}: {err}"); continue; }
                    Component c;
                    // A non-public parameterless constructor is accepted too. A constructor that
                    // throws costs only this component, and building goes on to find further
                    // errors.
                    try { c = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
                    catch (TargetInvocationException e) { ctx.Errors.Add($"{where}: {typeName}: {e.InnerException?.Message}"); continue; }
                    catch (MissingMethodException) { ctx.Errors.Add($"{where}: {typeName} has no parameterless constructor"); continue; }
                    if (cn.TryGetProperty("enabled", out var en) && en.ValueKind is JsonValueKind.False) c.SetEnabledSilently(false);
                    // Added without waking, as a prototype never runs; its fields are not filled
                    // yet either.
                    obj.AddComponent(c, wake: false);
                    ctx.Pending.Add((c, cn, $"{where}: {typeName}"));
                }
            }
        }
        if (node.TryGetProperty("set", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) ctx.Errors.Add($"{where}: \"set\" must be an object");
            else ctx.PendingSets.Add((obj, set, where));
        }
        if (node.TryGetProperty("children", out var children))
        {
            // Children join those a template copy already has. The returned object is not needed,
            // since each child attaches itself to obj.
            if (children.ValueKind != JsonValueKind.Array) ctx.Errors.Add($"{where}: \"children\" must be an array");
            else foreach (var ch in children.EnumerateArray()) BuildNode(ch, obj, ctx, path);
        }
        return obj;
    }

    /// <summary>
    /// Names a node in messages written before its object exists, when there is no path to use yet.
    /// </summary>
    private static string Where(Context ctx, SceneObject? parent, string parentPath, string name) =>
        parent is null ? name : ctx.RootName + "/" + (parentPath.Length == 0 ? name : parentPath + "/" + name);

    /// <summary>
    /// Gives null both for a missing key and for a value that is not a string. The node must be a
    /// JSON object, as TryGetProperty throws on other kinds; callers check that first.
    /// </summary>
    private static string? Str(JsonElement node, string key) =>
        node.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null means either that the key is absent or that its value was bad; the second also adds an
    /// error, so the load fails in the end.
    /// </summary>
    private static Vector3? Vec(JsonElement node, string key, string where, Context ctx)
    {
        if (!node.TryGetProperty(key, out var v)) return null;
        try { return (Vector3)InRange(JsonRecord.ReadValue(v, typeof(Vector3), null, $"{where}.{key}"), key == "scale" ? MaxScale : MaxCoordinate, $"{where}.{key}")!; }
        catch (Exception e) when (e is JsonRecordException or ResourceException) { ctx.Errors.Add(e.Message); return null; }
    }

    /// <summary>
    /// Largest size of a number a template may give a field, a position or a rotation: far beyond
    /// any level, and far below what the physics world's bounding boxes can hold.
    /// </summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Largest size of an object's scale in a template.</summary>
    public const float MaxScale = 1e4f;

    // A number out of range (a damaged template: a scale of 1e9, a point at 6e20) is refused as
    // other damage is, before the physics step meets it.
    private static object? InRange(object? value, float limit, string where)
    {
        switch (value)
        {
            case float f: Check(f); break;
            // Compared as a double: narrowed to float, 1000000.01 would round to 1000000 and pass
            // the limit of 1e6.
            case double d: if (!(Math.Abs(d) <= limit)) Refuse(d); break;
            case Vector2 v2: Check(v2.X); Check(v2.Y); break;
            case Vector3 v3: Check(v3.X); Check(v3.Y); Check(v3.Z); break;
            case Vector4 v4: Check(v4.X); Check(v4.Y); Check(v4.Z); Check(v4.W); break;
            case Quaternion q: Check(q.X); Check(q.Y); Check(q.Z); Check(q.W); break;
            case IList list when value is not string:
                // Called only for its check, so the result is dropped; nested lists are followed
                // the same way.
                for (int i = 0; i < list.Count; i++) InRange(list[i], limit, $"{where}[{i}]");
                break;
        }
        return value;

        void Check(float x)
        {
            // Written as a negated "at most" because comparisons with NaN are false: NaN is
            // refused along with infinities, while the limit itself passes.
            if (!(Math.Abs(x) <= limit)) Refuse(x);
        }

        void Refuse(double x) => throw new ResourceException($"{where}: {x.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range (at most {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} either way)");
    }
}
