using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvane.Platform.Assets;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Scene;

/// <summary>A scene or template file that cannot be read: the message names the file and the place in it.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message)
        : base(message)
    {
    }

    public SceneFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SceneFormatException()
    {
    }
}

/// <summary>
/// What a scene or template file is read with: the component types (and presets) it may name and,
/// for objects that instance a template by address, where templates come from (an address to the
/// template object read from its file, or null when there is none).
/// </summary>
public sealed class SceneReadContext
{
    public SceneReadContext(ComponentRegistry components, Func<string, SceneObject?>? templates = null)
    {
        Components = components ?? throw new ArgumentNullException(nameof(components));
        Templates = templates;
    }

    public ComponentRegistry Components { get; }

    /// <summary>Looks up a template by address; settable so that a host can wire it once its asset system exists.</summary>
    public Func<string, SceneObject?>? Templates { get; set; }
}

/// <summary>
/// A read scene file ("scene/1"): its objects in file order, and the raw "environment" and
/// "navigation" blocks for the layers that use them. The whole file is checked when it is read
/// (every component type, field, value and reference; templates instanced and presets expanded),
/// so building it into a scene cannot fail on content; each build makes fresh objects and
/// components.
/// </summary>
public sealed class SceneDocument
{
    public const string SceneFormat = "scene/1";
    public const string TemplateFormat = "template/1";

    internal const string TypeKey = "type";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] ObjectKeys =
    [
        "name", "tag", "active", "position", "rotation", "rotationQ", "scale", "components", "children", "template", "preset",
    ];

    private readonly IReadOnlyList<ObjectData> objects;

    private SceneDocument(string address, IReadOnlyList<ObjectData> objects, JsonElement? environment, JsonElement? navigation)
    {
        Address = address;
        this.objects = objects;
        Environment = environment;
        Navigation = navigation;
    }

    /// <summary>A scene without objects.</summary>
    public static SceneDocument Empty { get; } = new(string.Empty, Array.Empty<ObjectData>(), null, null);

    public string Address { get; }

    /// <summary>The number of root objects.</summary>
    public int RootCount => objects.Count;

    /// <summary>The number of objects, children and template copies included.</summary>
    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var root in objects)
            {
                n += root.CountObjects();
            }

            return n;
        }
    }

    /// <summary>The scene's "environment" block (light and ambient), as written.</summary>
    public JsonElement? Environment { get; }

    /// <summary>The scene's "navigation" block (walkable areas), as written.</summary>
    public JsonElement? Navigation { get; }

    /// <summary>Reads a scene file; <paramref name="address"/> names it in errors.</summary>
    public static SceneDocument ParseScene(string address, ReadOnlySpan<byte> utf8, ComponentRegistry components) =>
        ParseScene(address, utf8, new SceneReadContext(components));

    public static SceneDocument ParseScene(string address, ReadOnlySpan<byte> utf8, SceneReadContext context)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(context);
        // Not disposed: the read objects keep their entries as elements of this document.
        var document = ParseJson(address, utf8);
        CheckTexts(address, document);
        var top = document.RootElement;
        CheckTop(address, top, SceneFormat, "objects", "environment", "navigation");
        var list = new List<ObjectData>();
        var file = new ScenePlace(address);
        if (Items(top, "objects", file) is { } roots)
        {
            var items = file.Then(": objects");
            var index = 0;
            foreach (var element in roots)
            {
                list.Add(ReadObject(element, items.At(index++), context));
            }
        }

        References.Check(list, isTemplate: false);
        JsonElement? environment = top.TryGetProperty("environment", out var written) ? written : null;

        // A bad light, fog or sky fails the file's load where it is named, not later in the window.
        try
        {
            Rendering.SceneLighting.FromEnvironment(environment, address);
        }
        catch (InvalidDataException e)
        {
            throw new SceneFormatException(e.Message, e);
        }

        return new SceneDocument(
            address,
            list,
            environment,
            top.TryGetProperty("navigation", out var navigation) ? navigation : null);
    }

    /// <summary>Reads a template file ("template/1", one object under "object") into a detached object.</summary>
    public static SceneObject ParseTemplate(string address, ReadOnlySpan<byte> utf8, ComponentRegistry components) =>
        ParseTemplate(address, utf8, new SceneReadContext(components));

    public static SceneObject ParseTemplate(string address, ReadOnlySpan<byte> utf8, SceneReadContext context)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(context);
        var document = ParseJson(address, utf8);
        CheckTexts(address, document);
        var top = document.RootElement;
        CheckTop(address, top, TemplateFormat, "object");
        if (!top.TryGetProperty("object", out var objectElement))
        {
            throw new SceneFormatException(address + ": \"object\" is missing");
        }

        var data = ReadObject(objectElement, new ScenePlace(address).Then(": object"), context);
        References.Check(new[] { data }, isTemplate: true);
        var built = new BuildContext(null);
        var root = data.Build(built, null);
        built.ResolveReferences(root);
        root.SourceData = data;
        return root;
    }

    /// <summary>
    /// Makes the document's objects as roots of <paramref name="scene"/>, in file order, depth
    /// first. References between them are set before any of them is activated.
    /// </summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var built = new BuildContext(scene);
        var roots = new SceneObject[objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            roots[i] = objects[i].Build(built, null);
            roots[i].SetActive(false);
            scene.Manager.MoveObjectToScene(roots[i], scene);
        }

        built.ResolveReferences(null);
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i].SetActive(objects[i].Active);
        }
    }

    internal static Vector3 ReadVector3(JsonElement value, ScenePlace where, string field)
    {
        Span<float> parts = stackalloc float[3];
        ReadNumbers(value, where, field, parts, "an array of three numbers");
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>Reads the numbers of the field <paramref name="field"/> at <paramref name="where"/>; the two make the error's place.</summary>
    internal static void ReadNumbers(JsonElement value, ScenePlace where, string field, Span<float> parts, string what)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != parts.Length)
        {
            throw new SceneFormatException(where + "." + field + " must be " + what);
        }

        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                throw new SceneFormatException(where + "." + field + " must be " + what);
            }

            parts[i++] = number;
        }
    }

    /// <summary>Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) => MathX.FromEuler(degrees);

    internal static string Index(int i) => "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    // The JSON reader checks a key's or a text's UTF-8 and escapes only when it is taken out (or,
    // for keys, compared in a look-up), and then fails with a bare InvalidOperationException deep in
    // whatever read it. Every key and text is tried once up front instead, so the error names the
    // file and the place.
    private static void CheckTexts(string address, JsonDocument document)
    {
        if (JsonTextCheck.Locate(document.RootElement) is { } bad)
        {
            throw new SceneFormatException(address + ": '" + bad + "' " + JsonTextCheck.Problem);
        }
    }

    private static JsonDocument ParseJson(string address, ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        try
        {
            return JsonDocument.Parse(utf8.ToArray(), Options);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(address + ": not valid JSON: " + e.Message, e);
        }
    }

    private static void CheckTop(string address, JsonElement top, string format, params string[] bodyKeys)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(address + ": the top level must be an object");
        }

        if (!top.TryGetProperty("format", out var formatElement) || formatElement.ValueKind != JsonValueKind.String
            || !string.Equals(formatElement.GetString(), format, StringComparison.Ordinal))
        {
            throw new SceneFormatException(address + ": \"format\" must be \"" + format + "\"");
        }

        foreach (var property in top.EnumerateObject())
        {
            if (property.Name is not ("format" or "address") && Array.IndexOf(bodyKeys, property.Name) < 0)
            {
                throw new SceneFormatException(address + ": unknown key '" + property.Name + "'");
            }
        }
    }

    private static ObjectData ReadObject(JsonElement element, ScenePlace where, SceneReadContext context)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(where + " must be an object");
        }

        var templateAddress = ReadText(element, "template", where);
        var presetName = ReadText(element, "preset", where);
        var name = ReadText(element, "name", where);

        // An instance of a template starts as a copy of the template's own data.
        ObjectData? template = null;
        if (templateAddress != null)
        {
            var source = context.Templates?.Invoke(templateAddress);
            template = source?.SourceData as ObjectData
                ?? throw new SceneFormatException(where + (name != null ? " ('" + name + "')" : string.Empty) + ": template '" + templateAddress + "' is not known");
        }

        name ??= template?.Name ?? throw new SceneFormatException(where + ": \"name\" is missing");
        where = where.Named(name);

        ScenePreset? preset = null;
        if (presetName != null && !context.Components.TryGetPreset(presetName, out preset))
        {
            throw new SceneFormatException(where + ": unknown preset '" + presetName + "'");
        }

        // Compared in place: a property's name taken out as a text would be a string per key of every object.
        foreach (var property in element.EnumerateObject())
        {
            if (!IsObjectKey(property) && (preset == null || !preset.HasParameter(property.Name)))
            {
                throw new SceneFormatException(where + ": unknown key '" + property.Name + "'");
            }
        }

        var rotation = template?.Rotation ?? Quaternion.Identity;
        if (element.TryGetProperty("rotation", out var euler))
        {
            rotation = MathX.FromEuler(ReadVector3(euler, where, "rotation"));
        }

        if (element.TryGetProperty("rotationQ", out var quaternion))
        {
            if (euler.ValueKind != JsonValueKind.Undefined)
            {
                throw new SceneFormatException(where + ": \"rotation\" and \"rotationQ\" cannot both be given");
            }

            Span<float> q = stackalloc float[4];
            ReadNumbers(quaternion, where, "rotationQ", q, "an array of four numbers");
            var read = new Quaternion(q[0], q[1], q[2], q[3]);
            if (read.LengthSquared() < 1e-6f)
            {
                throw new SceneFormatException(where + ".rotationQ must not be zero");
            }

            rotation = Quaternion.Normalize(read);
        }

        var data = new ObjectData(name)
        {
            Tag = ReadText(element, "tag", where) ?? template?.Tag ?? string.Empty,
            Active = ReadBool(element, "active", where, template?.Active ?? true),
            Position = element.TryGetProperty("position", out var position) ? ReadVector3(position, where, "position") : template?.Position ?? Vector3.Zero,
            Rotation = rotation,
            Scale = element.TryGetProperty("scale", out var scale) ? ReadVector3(scale, where, "scale") : template?.Scale ?? Vector3.One,
        };

        if (template != null)
        {
            data.Components.AddRange(template.Components);
            data.Children.AddRange(template.Children);
        }

        if (preset != null)
        {
            var index = 0;
            var expanded = where.Then(".preset '" + presetName + "'");
            foreach (var entry in preset.Expand(element, where))
            {
                AddOrMerge(data, entry, expanded.At(index++), context);
            }
        }

        if (Items(element, "components", where) is { } components)
        {
            var items = where.Then(".components");
            var index = 0;
            foreach (var item in components)
            {
                AddOrMerge(data, item, items.At(index++), context);
            }
        }

        if (Items(element, "children", where) is { } children)
        {
            var items = where.Then(".children");
            var index = 0;
            foreach (var item in children)
            {
                data.Children.Add(ReadObject(item, items.At(index++), context));
            }
        }

        return data;
    }

    // A component of a type the object already has (from its template or preset) takes the new
    // entry's fields over the old ones; any other is added.
    private static void AddOrMerge(ObjectData data, JsonElement entry, ScenePlace where, SceneReadContext context)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(where + " must be an object");
        }

        var type = ReadText(entry, TypeKey, where) ?? throw new SceneFormatException(where + ": \"type\" is missing");
        for (var i = 0; i < data.Components.Count; i++)
        {
            if (string.Equals(data.Components[i].TypeName, type, StringComparison.Ordinal))
            {
                data.Components[i] = ReadComponent(SceneJson.Merge(data.Components[i].Element, entry), where, context.Components);
                return;
            }
        }

        data.Components.Add(ReadComponent(entry, where, context.Components));
    }

    // An optional array under key, its items to be read with their places ("<where>.key[i]") for the
    // errors; null when the key is absent. The callers loop themselves: a read callback would be a
    // closure and a delegate per object of the file.
    private static JsonElement.ArrayEnumerator? Items(JsonElement owner, string key, ScenePlace where)
    {
        if (!owner.TryGetProperty(key, out var array))
        {
            return null;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new SceneFormatException(where + ": \"" + key + "\" must be an array");
        }

        return array.EnumerateArray();
    }

    private static bool IsObjectKey(JsonProperty property)
    {
        foreach (var key in ObjectKeys)
        {
            if (property.NameEquals(key))
            {
                return true;
            }
        }

        return false;
    }

    private static ComponentData ReadComponent(JsonElement element, ScenePlace where, ComponentRegistry registry)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(where + " must be an object");
        }

        var type = ReadText(element, TypeKey, where) ?? throw new SceneFormatException(where + ": \"type\" is missing");
        where = where.Named(type);
        if (!registry.TryGetEntry(type, out var entry))
        {
            throw new SceneFormatException(where + ": unknown component type");
        }

        var data = new ComponentData(type, element, where, entry);

        // A trial build checks every field now, so that building the scene later cannot fail.
        data.Create(out var fields);
        data.References = fields.References;
        return data;
    }

    private static string? ReadText(JsonElement element, string key, ScenePlace where)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new SceneFormatException(where + ": \"" + key + "\" must be a non-empty text");
    }

    private static bool ReadBool(JsonElement element, string key, ScenePlace where, bool defaultValue)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SceneFormatException(where + ": \"" + key + "\" must be true or false"),
        };
    }

    /// <summary>One object of a file (or of a template), ready to build any number of times.</summary>
    internal sealed class ObjectData
    {
        public ObjectData(string name) => Name = name;

        public string Name { get; }

        public string Tag { get; init; } = string.Empty;

        public bool Active { get; init; } = true;

        public Vector3 Position { get; init; }

        public Quaternion Rotation { get; init; } = Quaternion.Identity;

        public Vector3 Scale { get; init; } = Vector3.One;

        public List<ComponentData> Components { get; } = new();

        public List<ObjectData> Children { get; } = new();

        public int CountObjects()
        {
            var n = 1;
            foreach (var child in Children)
            {
                n += child.CountObjects();
            }

            return n;
        }

        public SceneObject Build(BuildContext built, SceneObject? parent)
        {
            var obj = parent == null ? new SceneObject(Name) : new SceneObject(Name, parent);
            obj.Tag = Tag;
            if (!Active)
            {
                obj.SetActive(false);
            }

            obj.LocalPosition = Position;
            obj.LocalRotation = Rotation;
            obj.LocalScale = Scale;
            foreach (var component in Components)
            {
                var made = component.Create(out var fields);
                obj.AddComponent(made);
                built.Defer(obj, fields);
            }

            foreach (var child in Children)
            {
                child.Build(built, obj);
            }

            return obj;
        }
    }

    /// <summary>One component entry, its binder and the references the binder asked for.</summary>
    internal sealed class ComponentData
    {
        private readonly ComponentRegistry.Entry entry;

        public ComponentData(string typeName, JsonElement element, ScenePlace where, ComponentRegistry.Entry entry)
        {
            TypeName = typeName;
            Element = element;
            Where = where;
            this.entry = entry;
        }

        public string TypeName { get; }

        public JsonElement Element { get; }

        public ScenePlace Where { get; }

        public Type ComponentType => entry.Type;

        public IReadOnlyList<ComponentFields.PendingReference> References { get; set; } = Array.Empty<ComponentFields.PendingReference>();

        public Component Create(out ComponentFields fields)
        {
            fields = new ComponentFields(Element, Where);
            Component component;
            try
            {
                component = entry.Factory(fields);
            }
            catch (Exception e) when (e is not SceneFormatException and (ArgumentException or FormatException or InvalidOperationException))
            {
                throw new SceneFormatException(Where + ": " + e.Message, e);
            }

            fields.ThrowOnUnread();
            return component;
        }
    }

    /// <summary>The objects of one build and the references to set once all of them exist.</summary>
    internal sealed class BuildContext
    {
        private readonly Scene? scene;
        private readonly List<(SceneObject Owner, ComponentFields Fields)> deferred = new();

        public BuildContext(Scene? scene) => this.scene = scene;

        public void Defer(SceneObject owner, ComponentFields fields)
        {
            if (fields.References.Count > 0)
            {
                deferred.Add((owner, fields));
            }
        }

        // Checked when the file was read, so every reference is found here.
        public void ResolveReferences(SceneObject? templateRoot)
        {
            foreach (var (owner, fields) in deferred)
            {
                foreach (var reference in fields.References)
                {
                    var target = References.Find(reference.Path, owner, templateRoot, scene?.RootObjects);
                    reference.Assign(reference.TargetType == typeof(SceneObject) ? target! : References.FirstComponent(target!, reference.TargetType)!);
                }
            }
        }
    }

    /// <summary>References of the form "@self", "@root", "@/Root/Child" and "@./Child/Grandchild".</summary>
    internal static class References
    {
        public static bool IsWellFormed(string text) =>
            text is "@self" or "@root" || text.StartsWith("@/", StringComparison.Ordinal) || text.StartsWith("@./", StringComparison.Ordinal);

        // "@/" is the scene's root objects in a scene file and the template's own root in a template.
        public static SceneObject? Find(string path, SceneObject owner, SceneObject? templateRoot, IReadOnlyList<SceneObject>? sceneRoots)
        {
            if (path == "@self")
            {
                return owner;
            }

            var root = owner;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            if (path == "@root")
            {
                return root;
            }

            if (path.StartsWith("@./", StringComparison.Ordinal))
            {
                return owner.Find(path[3..]);
            }

            var rest = path[2..];
            if (templateRoot != null || sceneRoots == null)
            {
                return (templateRoot ?? root).Find(rest);
            }

            var slash = rest.IndexOf('/', StringComparison.Ordinal);
            var first = slash < 0 ? rest : rest[..slash];
            foreach (var candidate in sceneRoots)
            {
                if (string.Equals(candidate.Name, first, StringComparison.Ordinal))
                {
                    return slash < 0 ? candidate : candidate.Find(rest[(slash + 1)..]);
                }
            }

            return null;
        }

        public static Component? FirstComponent(SceneObject obj, Type type)
        {
            foreach (var component in obj.Components)
            {
                if (type.IsInstanceOfType(component))
                {
                    return component;
                }
            }

            return null;
        }

        // The same look-up over the read data, so that a broken reference fails the file's read.
        public static void Check(IReadOnlyList<ObjectData> roots, bool isTemplate)
        {
            foreach (var root in roots)
            {
                CheckTree(root, root, roots, isTemplate);
            }
        }

        private static void CheckTree(ObjectData node, ObjectData root, IReadOnlyList<ObjectData> roots, bool isTemplate)
        {
            foreach (var component in node.Components)
            {
                foreach (var reference in component.References)
                {
                    var target = FindData(reference.Path, node, root, roots, isTemplate);
                    if (target == null)
                    {
                        throw new SceneFormatException(component.Where + ": field '" + reference.Field + "': reference '" + reference.Path + "' does not resolve");
                    }

                    if (reference.TargetType != typeof(SceneObject) && !target.Components.Exists(c => reference.TargetType.IsAssignableFrom(c.ComponentType)))
                    {
                        throw new SceneFormatException(component.Where + ": field '" + reference.Field + "': '" + reference.Path + "' has no " + reference.TargetType.Name);
                    }
                }
            }

            foreach (var child in node.Children)
            {
                CheckTree(child, root, roots, isTemplate);
            }
        }

        private static ObjectData? FindData(string path, ObjectData owner, ObjectData root, IReadOnlyList<ObjectData> roots, bool isTemplate)
        {
            if (path == "@self")
            {
                return owner;
            }

            if (path == "@root")
            {
                return root;
            }

            if (path.StartsWith("@./", StringComparison.Ordinal))
            {
                return FindBelow(owner, path[3..]);
            }

            var rest = path[2..];
            if (isTemplate)
            {
                return FindBelow(root, rest);
            }

            var slash = rest.IndexOf('/', StringComparison.Ordinal);
            var first = slash < 0 ? rest : rest[..slash];
            foreach (var candidate in roots)
            {
                if (string.Equals(candidate.Name, first, StringComparison.Ordinal))
                {
                    return slash < 0 ? candidate : FindBelow(candidate, rest[(slash + 1)..]);
                }
            }

            return null;
        }

        private static ObjectData? FindBelow(ObjectData from, string path)
        {
            var current = from;
            foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current.Children.Find(c => string.Equals(c.Name, segment, StringComparison.Ordinal));
                if (current == null)
                {
                    return null;
                }
            }

            return current;
        }
    }
}
