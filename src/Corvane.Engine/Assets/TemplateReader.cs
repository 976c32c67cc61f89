/*
 * Turns JSON text into a tree of template objects, or for a scene into a list of such trees. The
 * two static entry points create a fresh reader per call, since the path table and the queue of
 * field assignments belong to one text. Build walks the JSON depth first, making objects and
 * components and queueing component field values; Assign must run after it, because converting a
 * value may look up an object built later. Convert does the recursive conversion, for transforms
 * during Build and for component fields during Assign. A failed read goes through DiscardBuilt
 * before the exception is rethrown.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvane.Engine.Assets;

/// <summary>
/// Reads object templates and scenes from their text form (JSON with comments):
/// <code>
/// { "name": "Launch", "active": true, "tag": "Untagged", "layer": 0,
///   "transform": { "localPosition": [0, 0, 0], "localEulerAngles": [0, 0, 0], "localScale": [1, 1, 1] },
///   "components": [ { "type": "LaunchController", "enabled": true,
///                     "fields": { "speed": 2.5, "bar": { "$ref": "Canvas/Bar" }, "clip": { "$asset": "bgm1" } } } ],
///   "children": [ { "name": "Canvas", ... } ] }
/// </code>
/// A scene is <c>{ "objects": [ object, ... ] }</c>. Fields are the component's public fields and its
/// private fields marked <see cref="EditorFieldAttribute"/>. <c>$ref</c> is a path of child names from the
/// template's root ("" is the root; in a scene the path starts with a root object's name), with an optional
/// <c>"component"</c> type; a component-typed field takes the component of its own type. <c>$asset</c> names an
/// asset, with an optional <c>"bundle"</c>. Vectors, colours and other small structs are written as arrays of
/// their fields in order or as objects; enums by name or number. Every object is built before any field is
/// set, so a reference may point forwards.
/// </summary>
public sealed class TemplateReader
{
    /// <summary>
    /// CheckKeys compares against these lists by exact, case-sensitive name, so a new key must be
    /// added here as well as read in Build, AddComponent or ApplyTransform; otherwise texts that
    /// use it are refused.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "tag", "layer", "transform", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] TransformKeys = ["localPosition", "localEulerAngles", "localRotation", "localScale"];
    // A key given twice is refused while parsing; JSON objects would otherwise throw on first use.
    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    private readonly Engine _engine;
    private readonly string _template;
    private readonly Func<string, string?, Type, object?> _resolveAsset;
    private readonly ComponentTypeRegistry _types;
    /// <summary>
    /// Objects by the path that $ref uses, filled by Build: the template's root is "", its child
    /// "Canvas", a grandchild "Canvas/Bar". DiscardBuilt also finds the roots here.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// One action per component field, in text order. Both the conversion and the write wait until
    /// Assign, so a bad value or missing asset is reported after the whole tree has been built.
    /// </summary>
    private readonly List<Action> _assignments = [];

    private TemplateReader(Engine engine, string template, Func<string, string?, Type, object?> resolveAsset)
    {
        _engine = engine;
        _template = template;
        _resolveAsset = resolveAsset;
        // The registry is shared by the whole engine, so an app's component assemblies must be
        // registered before a text that names their types is read.
        _types = ComponentTypeRegistry.Of(engine);
    }

    /// <summary>Builds an object template (a tree of template objects that runs no hooks) from its text.</summary>
    /// <param name="resolveAsset">Finds an asset by name, bundle name (or null) and wanted type; null for none.</param>
    /// <exception cref="TemplateException">The text does not parse or does not fit the code.</exception>
    public static SceneObject ReadTemplate(Engine engine, string name, string json, Func<string, string?, Type, object?> resolveAsset)
    {
        var reader = new TemplateReader(engine, name, resolveAsset);
        // The text "null" parses to a null node, so it is refused here together with arrays and
        // plain values. Nothing has been built yet, hence no cleanup.
        var root = reader.Parse(json) as JsonObject ?? throw new TemplateException(name, null, null, "a template is one JSON object");
        try
        {
            // The root's key is empty, so references leave out its name, while messages begin with
            // the name the caller passed.
            var made = reader.Build(root, null, "", name);
            reader.Assign();
            return made;
        }
        catch
        {
            // The catch has no filter because exceptions other than TemplateException, such as one
            // thrown while a component is added, would also leave a half-built tree behind.
            reader.DiscardBuilt();
            throw;
        }
    }

    /// <summary>Builds the root objects of a scene as templates, with references between them resolved.</summary>
    /// <exception cref="TemplateException">The text does not parse or does not fit the code.</exception>
    public static List<SceneObject> ReadSceneObjects(Engine engine, string name, string json, Func<string, string?, Type, object?> resolveAsset)
    {
        var reader = new TemplateReader(engine, name, resolveAsset);
        if (reader.Parse(json) is not JsonObject root || root["objects"] is not JsonArray objects)
        {
            throw new TemplateException(name, null, null, "a scene is one JSON object with an \"objects\" array");
        }
        var roots = new List<SceneObject>();
        try
        {
            foreach (var node in objects)
            {
                var o = node as JsonObject ?? throw new TemplateException(name, null, null, "every scene object is a JSON object");
                var objectName = ReadName(o, "SceneObject");
                // Here a root's own name starts its key, so an object below it is found as
                // "UI/Bar" rather than "Bar".
                roots.Add(reader.Build(o, null, objectName, objectName));
            }
            // Waits until the last root is built, so a field in the first root can refer to an
            // object in the third.
            reader.Assign();
            return roots;
        }
        catch
        {
            reader.DiscardBuilt();
            throw;
        }
    }

    private JsonNode? Parse(string json)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: ParseOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(_template, null, null, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// A name that is missing, null or not a string gives the fallback instead of an error.
    /// </summary>
    private static string ReadName(JsonObject o, string fallback) =>
        o["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    /// <summary>
    /// Builds one object and then, recursively, its children. The key serves $ref lookups and the
    /// display path serves messages: for Bar under Canvas in the template "Launch" they are
    /// "Canvas/Bar" and "Launch/Canvas/Bar". A part that is absent or null leaves the new object's
    /// own value in place.
    /// </summary>
    private SceneObject Build(JsonObject o, Transform? parent, string key, string display)
    {
        CheckKeys(o, ObjectKeys, display, null);
        // A root without a name takes the template's name. Scene objects start as templates too;
        // SceneAsset clears the flag once the whole scene has been read.
        var so = new SceneObject(_engine, ReadName(o, parent is null ? _template : "SceneObject"), template: true);
        if (parent is not null)
        {
            // Attached before the rest is read, so that if a later step fails DiscardBuilt reaches
            // this object through its root.
            so.Transform.SetParent(parent, worldPositionStays: false);
        }
        // Siblings with the same name share a path; the first in the text keeps it, and references
        // lead there.
        _byPath.TryAdd(key, so);
        if (o["active"] is { } active)
        {
            so.SetActive(Value<bool>(active, display, "active"));
        }
        if (o["tag"] is { } tag)
        {
            so.Tag = Value<string>(tag, display, "tag");
        }
        if (o["layer"] is { } layer)
        {
            // The pattern binds the number and tests its range in one step: 0 and 31 pass, while
            // -1 and 32 go to the throw.
            so.Layer = Value<int>(layer, display, "layer") is var l and >= 0 and < 32
                ? l
                : throw new TemplateException(_template, display, "layer", "layers are 0 to 31");
        }
        if (o["components"] is { } components)
        {
            foreach (var c in Array(components, display, "components"))
            {
                AddComponent(so, c as JsonObject ?? throw new TemplateException(_template, display, "components", "every component is a JSON object"), display);
            }
        }
        // Applied after the components are added, so values written in the text replace any that a
        // component set on being added.
        if (o["transform"] is { } transform)
        {
            ApplyTransform(so.Transform, transform as JsonObject ?? throw new TemplateException(_template, display, "transform", "must be a JSON object"), display);
        }
        if (o["children"] is { } children)
        {
            foreach (var c in Array(children, display, "children"))
            {
                var child = c as JsonObject ?? throw new TemplateException(_template, display, "children", "every child is a JSON object");
                var childName = ReadName(child, "SceneObject");
                Build(child, so.Transform, key.Length == 0 ? childName : key + "/" + childName, display + "/" + childName);
            }
        }
        return so;
    }

    /// <summary>
    /// Adds the component and sets its enabled state at once, but queues its fields. Type and field
    /// names are checked now; the values are checked when Assign runs.
    /// </summary>
    private void AddComponent(SceneObject so, JsonObject c, string display)
    {
        CheckKeys(c, ComponentKeys, display, "component");
        var typeName = c["type"] is JsonValue tv && tv.TryGetValue<string>(out var s) ? s
            : throw new TemplateException(_template, display, "component", "a component needs a \"type\" name");
        var type = FindComponentType(typeName, display, $"component '{typeName}'");
        var component = so.AddComponent(type);
        if (c["enabled"] is { } enabled)
        {
            component.Enabled = Value<bool>(enabled, display, $"component '{typeName}'.enabled");
        }
        if (c["fields"] is null)
        {
            return;
        }
        var fields = c["fields"] as JsonObject ?? throw new TemplateException(_template, display, $"component '{typeName}'", "\"fields\" must be a JSON object");
        foreach (var (fieldName, value) in fields)
        {
            var member = $"field '{type.Name}.{fieldName}'";
            var field = FieldCopier.AuthoredFields(type).FirstOrDefault(f => f.Name == fieldName)
                ?? throw new TemplateException(_template, display, member,
                    $"{type.FullName} has no field '{fieldName}' that templates can set (a public field, or a private one marked [{nameof(EditorFieldAttribute).Replace("Attribute", "")}])");
            // The loop variables are new in each round, so the action keeps its own field, value
            // and member text until Assign runs it.
            _assignments.Add(() => field.SetValue(component, Convert(value, field.FieldType, display, member)));
        }
    }

    /// <summary>
    /// Turns both failures of the registry, no match and several matches, into a TemplateException
    /// that tells which object and member asked.
    /// </summary>
    private Type FindComponentType(string name, string display, string member)
    {
        try
        {
            return _types.Find(name) ?? throw new TemplateException(_template, display, member, $"no component type named '{name}' is registered");
        }
        catch (AmbiguousMatchException e)
        {
            throw new TemplateException(_template, display, member, e.Message, e);
        }
    }

    private void ApplyTransform(Transform t, JsonObject o, string display)
    {
        CheckKeys(o, TransformKeys, display, "transform");
        if (o["localPosition"] is { } p)
        {
            t.localPosition = (Vector3)Convert(p, typeof(Vector3), display, "transform.localPosition")!;
        }
        if (o["localRotation"] is { } r)
        {
            t.localRotation = (Quaternion)Convert(r, typeof(Quaternion), display, "transform.localRotation")!;
        }
        // Comes after localRotation on purpose of order: when a text gives both, the Euler angles
        // are written last and win.
        if (o["localEulerAngles"] is { } e)
        {
            t.localEulerAngles = (Vector3)Convert(e, typeof(Vector3), display, "transform.localEulerAngles")!;
        }
        if (o["localScale"] is { } s)
        {
            t.localScale = (Vector3)Convert(s, typeof(Vector3), display, "transform.localScale")!;
        }
    }

    private void Assign()
    {
        foreach (var assign in _assignments)
        {
            assign();
        }
    }

    /// <summary>
    /// Destroys the parentless objects and relies on that to take their children along; destroying
    /// children separately would touch objects already gone.
    /// </summary>
    private void DiscardBuilt()
    {
        foreach (var o in _byPath.Values)
        {
            if (o.Transform.Parent is null)
            {
                SceneObject.DestroyImmediate(o);
            }
        }
    }

    /// <summary>
    /// Makes a value of the wanted type from a node, calling itself for elements and struct fields.
    /// The order of the tests matters: references come first so that they work at any depth, and
    /// object-like types are refused before the record branch could try to construct them.
    /// </summary>
    private object? Convert(JsonNode? node, Type type, string display, string member)
    {
        if (node is null)
        {
            // A JSON null gives a struct's default and null for a class, so [1, null, 3] read as
            // int[] becomes 1, 0, 3.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        try
        {
            if (node is JsonObject o && (o.ContainsKey("$ref") || o.ContainsKey("$asset")))
            {
                return Reference(o, type, display, member);
            }
            if (type == typeof(string) || type.IsPrimitive || type == typeof(decimal))
            {
                // Uses the type information that TemplateValueJson holds for the type and falls
                // back to the serializer's own lookup where it holds none.
                return TemplateValueJson.Default.GetTypeInfo(type) is { } scalar ? node.Deserialize(scalar) : node.Deserialize(type);
            }
            if (type.IsEnum)
            {
                return EnumValue(node, type);
            }
            if (type.IsArray)
            {
                var items = Array(node, display, member);
                var array = System.Array.CreateInstance(type.GetElementType()!, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(Convert(items[i], type.GetElementType()!, display, $"{member}[{i}]"), i);
                }
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var items = Array(node, display, member);
                var list = (IList)Activator.CreateInstance(type)!;
                for (var i = 0; i < items.Count; i++)
                {
                    list.Add(Convert(items[i], type.GetGenericArguments()[0], display, $"{member}[{i}]"));
                }
                return list;
            }
            if (IsObjectLike(type))
            {
                throw new TemplateException(_template, display, member,
                    $"a {type.Name} is given as {{\"$ref\": path}} or {{\"$asset\": name}}");
            }
            if (node is JsonArray positional && type.IsValueType)
            {
                return Positional(positional, type, display, member);
            }
            if (node is JsonObject record)
            {
                return Record(record, type, display, member);
            }
            // Takes what no branch above claimed, such as a Guid written as a string, or a HashSet
            // written as an array.
            return node.Deserialize(type);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // A TemplateException from a nested call is not in the filter and passes through
            // unchanged, so the message names the innermost place, such as "items[2]", and not the
            // whole field.
            throw new TemplateException(_template, display, member, $"{node.ToJsonString()} is not a {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Resolves a $ref within this text or an $asset through the caller's resolver; with both
    /// present, $ref is used. A path or name that is not a string throws InvalidOperationException,
    /// which Convert reports.
    /// </summary>
    private object? Reference(JsonObject o, Type type, string display, string member)
    {
        if (o["$ref"] is { } refNode)
        {
            var path = refNode.GetValue<string>();
            // A single dot means the template's root, just as the empty path does.
            var target = _byPath.GetValueOrDefault(path == "." ? "" : path)
                ?? throw new TemplateException(_template, display, member, $"no object at the path '{path}'");
            if (type == typeof(SceneObject) || type == typeof(object))
            {
                return target;
            }
            if (!typeof(Component).IsAssignableFrom(type))
            {
                throw new TemplateException(_template, display, member, $"a {type.Name} cannot hold a reference to an object");
            }
            // An explicit component type can pick a more derived component than the field
            // declares. The check below still requires the result to fit the field, so a mismatch
            // is reported here and not by SetValue.
            var wanted = o["component"] is { } cn ? FindComponentType(cn.GetValue<string>(), display, member) : type;
            var component = target.GetComponent(wanted);
            return component is not null && type.IsInstanceOfType(component)
                ? component
                : throw new TemplateException(_template, display, member, $"the object at '{path}' has no {wanted.Name} component");
        }
        var name = o["$asset"]!.GetValue<string>();
        var bundle = o["bundle"]?.GetValue<string>();
        object? asset;
        try
        {
            asset = _resolveAsset(name, bundle, type);
        }
        catch (AssetLoadException e)
        {
            // Wrapped so that the message also tells which object and field asked for the asset.
            throw new TemplateException(_template, display, member, e.Message, e);
        }
        return asset ?? throw new TemplateException(_template, display, member,
            $"no asset '{name}' of type {type.Name}" + (bundle is null ? " in this bundle or another open one" : $" in the bundle '{bundle}'"));
    }

    /// <summary>
    /// Tells which types must be given by reference. Besides objects and components these are
    /// classes without a public parameterless constructor, such as DataRecord, which Record could
    /// not create; a class that has one is read as a record instead.
    /// </summary>
    private static bool IsObjectLike(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) ||
        (type.IsClass && type != typeof(string) && !type.IsArray && type.GetConstructor(Type.EmptyTypes) is null);

    /// <summary>
    /// Names match in any case, and Enum.Parse also takes a comma-separated list for flags. A
    /// number is converted without asking whether a member has that value, so combined flags work;
    /// an unknown name throws ArgumentException, which Convert reports.
    /// </summary>
    private static object EnumValue(JsonNode node, Type type)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            return Enum.Parse(type, s, ignoreCase: true);
        }
        return Enum.ToObject(type, node.GetValue<long>());
    }

    /// <summary>
    /// Fills public fields in the order reflection returns them, so reordering a struct's fields
    /// changes what existing arrays mean. For three number fields, [1, 2] sets the first two and
    /// leaves the third at 0, while four items are refused.
    /// </summary>
    private object Positional(JsonArray items, Type type, string display, string member)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        if (items.Count > fields.Length)
        {
            throw new TemplateException(_template, display, member, $"a {type.Name} has {fields.Length} fields, the array has {items.Count}");
        }
        // Held as object on purpose of boxing: SetValue writes into this one box, whereas a
        // struct-typed local would be boxed anew for each call and lose the writes.
        var value = Activator.CreateInstance(type)!;
        for (var i = 0; i < items.Count; i++)
        {
            fields[i].SetValue(value, Convert(items[i], fields[i].FieldType, display, $"{member}.{fields[i].Name}"));
        }
        return value;
    }

    private object Record(JsonObject o, Type type, string display, string member)
    {
        // Fields the text leaves out keep what the parameterless constructor gave them.
        var value = Activator.CreateInstance(type)!;
        foreach (var (key, node) in o)
        {
            var field = RecordField(type, key)
                ?? throw new TemplateException(_template, display, $"{member}.{key}", $"{type.FullName} has no field '{key}'");
            field.SetValue(value, Convert(node, field.FieldType, display, $"{member}.{key}"));
        }
        return value;
    }

    /// <summary>
    /// Climbs the base types one at a time because reflection on a derived type does not return
    /// private fields of its bases. The nearest usable declaration wins; readonly fields and
    /// unmarked private ones are passed over.
    /// </summary>
    private static FieldInfo? RecordField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(EditorFieldAttribute))))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Reads a plain setting without loose conversion: the string "true" is not accepted as a bool,
    /// nor 1.5 as an int.
    /// </summary>
    private T Value<T>(JsonNode node, string display, string member)
    {
        try
        {
            return node.GetValue<T>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new TemplateException(_template, display, member, $"{node.ToJsonString()} is not a {typeof(T).Name}", e);
        }
    }

    /// <summary>
    /// Hides System.Array inside this class, which is why that type is written with its namespace
    /// here.
    /// </summary>
    private JsonArray Array(JsonNode node, string display, string member) =>
        node as JsonArray ?? throw new TemplateException(_template, display, member, "must be a JSON array");

    /// <summary>
    /// Refuses unknown keys instead of skipping them, so a misspelling such as "childs" is reported
    /// with the permitted keys rather than silently losing part of the tree.
    /// </summary>
    private void CheckKeys(JsonObject o, string[] allowed, string display, string? member)
    {
        foreach (var (key, _) in o)
        {
            if (System.Array.IndexOf(allowed, key) < 0)
            {
                throw new TemplateException(_template, display, member is null ? $"key '{key}'" : $"{member} key '{key}'",
                    $"unknown key; the keys are {string.Join(", ", allowed)}");
            }
        }
    }
}
