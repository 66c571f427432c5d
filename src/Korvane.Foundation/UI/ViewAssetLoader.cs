/*
 * Turns JSON view assets into node trees with a view bound over them, and can check such an asset
 * for faults. CreateView calls Instantiate, which parses the file or takes it from the cache,
 * builds the nodes recursively through Build and Fill, and then resolves the slots. The asset's
 * view type is looked up in the static registry, so a type must be registered before an asset
 * naming it is created. Last, the behaviours collected during the build receive their contexts in
 * list order, and Validate repeats that walk to look up their keys.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>A fault of a view asset file; the message names the file, the node and the key.</summary>
public sealed class ViewAssetException : Exception
{
    public ViewAssetException(string message)
        : base(message)
    {
    }

    public ViewAssetException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ViewAssetException()
    {
    }
}

/// <summary>How a view type named by assets is made: the slots it needs, and its constructor over an instance.</summary>
public sealed record ViewTypeInfo(string Name, IReadOnlyList<string> Slots, Func<ViewAssetInstance, AutoViewBase> Create);

/// <summary>The view types assets may name. The framework registers its own; the game adds its views at start.</summary>
public static class ViewTypes
{
    /// <summary>
    /// Shared by the whole process, so reads and writes both lock on it. Names are compared with
    /// case.
    /// </summary>
    private static readonly Dictionary<string, ViewTypeInfo> Types = new(StringComparer.Ordinal);

    static ViewTypes()
    {
        Register(new ViewTypeInfo("PlainView", Array.Empty<string>(), static instance => new PlainView(instance.Root)));
        Register(new ViewTypeInfo("TutorialView", Array.Empty<string>(), static instance => new TutorialView(instance.Root)));
        // The slot list and the names used in the constructor function must agree: CreateView
        // checks the listed slots before it calls the function, and a name missing from the list
        // is only noticed once the function asks for it.
        Register(new ViewTypeInfo("OverlayView", new[] { "bg", "child" }, static instance =>
            new OverlayView(instance.Root, instance.Slot("bg").GetOrAdd<ImageComponent>(), new ViewPanel(instance.Slot("child")))));
        Register(new ViewTypeInfo("AnimatedFadeScreenView", new[] { "child", "image" }, static instance =>
            new AnimatedFadeScreenView(instance.Root, new ViewPanel(instance.Slot("child")), instance.Slot("image").GetOrAdd<ImageComponent>())));
        Register(new ViewTypeInfo("DebugListItemView", new[] { "primaryText", "secondaryText", "button" }, static instance =>
            new DebugListItemView(
                instance.Root,
                instance.Slot("primaryText").GetOrAdd<TextComponent>(),
                instance.Slot("secondaryText").GetOrAdd<TextComponent>(),
                instance.Slot("button").GetOrAdd<ButtonComponent>())));
    }

    public static void Register(ViewTypeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        lock (Types)
        {
            // The indexer replaces an earlier entry of the same name, so the last registration
            // wins, also over the types registered in the static constructor.
            Types[info.Name] = info;
        }
    }

    /// <summary>
    /// Gives null for an unknown name; CreateView turns that into a fault that names the file.
    /// </summary>
    public static ViewTypeInfo? Find(string name)
    {
        lock (Types)
        {
            return Types.GetValueOrDefault(name);
        }
    }
}

/// <summary>A view without variables or events: a screen asset that only shows what it is.</summary>
public sealed class PlainView(ViewNode node) : AutoView<object>(node);

/// <summary>One instance of a view asset: fresh nodes, the named slots and the behaviours with the keys they use.</summary>
public sealed class ViewAssetInstance
{
    internal ViewAssetInstance(string address, ViewNode root)
    {
        Address = address;
        Root = root;
    }

    public string Address { get; }

    public string File => ViewAssetLoader.FileFor(Address);

    public ViewNode Root { get; }

    /// <summary>
    /// Filled by Instantiate after the whole tree is built, so it is still empty while nodes are
    /// being read.
    /// </summary>
    public Dictionary<string, ViewNode> Slots { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The order is part of the result: a parent's entries come before its children's, and an
    /// included file's before those of the node that includes it. CreateView hands out contexts in
    /// this order, so moving an entry can change where its keys are looked up.
    /// </summary>
    public List<(ViewNode Node, BindingBehaviour Behaviour, IReadOnlyList<AssetKeyUse> Keys)> Behaviours { get; } = new();

    /// <summary>The named sequencers of the asset, by name.</summary>
    public Dictionary<string, SequencerController> Sequencers { get; } = new(StringComparer.Ordinal);

    /// <summary>The view keys that sequencer steps use, with the node of their sequencer.</summary>
    public List<(ViewNode Node, AssetKeyUse Key)> StepKeys { get; } = new();

    /// <summary>The view made for this instance, once made.</summary>
    public AutoViewBase? View { get; internal set; }

    /// <summary>
    /// Throws a FormatException without file or node, because Build catches that type while a node
    /// is read and adds both to the message.
    /// </summary>
    public SequencerController Sequencer(string name) =>
        Sequencers.TryGetValue(name, out var controller) ? controller : throw new FormatException($"no sequencer '{name}' on this node or before it");

    /// <summary>
    /// Throws the finished ViewAssetException itself, since slots are also asked for after the
    /// build, when nothing further up would add the file name.
    /// </summary>
    public ViewNode Slot(string name) =>
        Slots.TryGetValue(name, out var node) ? node : throw new ViewAssetException($"{File}: view needs slot '{name}', which the asset does not name");
}

/// <summary>
/// Reads view assets ("ui/MainMenu/Main Menu" is the file "ui/MainMenu/Main Menu.view.json" of the
/// content folder) and makes instances of them: nodes, components, bindings and behaviours, and
/// the view named by the asset. Parsed files are kept, so a second instance reads nothing.
/// </summary>
public sealed class ViewAssetLoader
{
    public const string FileSuffix = ".view.json";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Func<string, string?> readText;
    /// <summary>
    /// Keyed by address. The documents must stay undisposed while the loader is in use, because the
    /// JSON elements handed around are views into them.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> parsed = new(StringComparer.Ordinal);

    /// <param name="readText">The text of the asset at an address (its file, <see cref="FileFor"/>), or null when there is none.</param>
    public ViewAssetLoader(Func<string, string?> readText)
    {
        this.readText = readText ?? throw new ArgumentNullException(nameof(readText));
    }

    public static string FileFor(string address) => address + FileSuffix;

    /// <summary>The reader over the content folder's asset catalogue: the UI assets are text assets at their addresses.</summary>
    public static ViewAssetLoader Over(Korvane.Platform.Assets.IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return new ViewAssetLoader(address =>
        {
            var locations = assets.LoadResourceLocations(address, typeof(Korvane.Platform.Assets.TextAsset));
            // A failed lookup, an empty result and a failed load below all become null, which
            // Document reports as a missing asset. Where several locations match, the first is
            // taken.
            if (!locations.Succeeded || locations.Value is not { Count: > 0 } found)
            {
                return null;
            }

            var loaded = assets.Load(found[0], typeof(Korvane.Platform.Assets.TextAsset));
            return loaded.Succeeded && loaded.Value is Korvane.Platform.Assets.TextAsset text ? text.Text : null;
        });
    }

    /// <summary>Files read and parsed so far (each once).</summary>
    public int ParsedCount => parsed.Count;

    /// <summary>Makes the view of <paramref name="address"/>: an instance with its behaviours bound to the view in asset order.</summary>
    public AutoViewBase CreateView(string address) => CreateView(address, out _);

    /// <summary>Makes the view of <paramref name="address"/> and gives the instance it was made over (its nodes and behaviours).</summary>
    public AutoViewBase CreateView(string address, out ViewAssetInstance instance)
    {
        instance = Instantiate(address);
        // Instantiate has already parsed this address, so this is only a cache lookup.
        var root = Document(address).RootElement;
        // Only the requested asset's own "view" counts; an included file contributes its "root"
        // and nothing else.
        var typeName = root.TryGetProperty("view", out var viewType) && viewType.ValueKind == JsonValueKind.String
            ? viewType.GetString()!
            : throw new ViewAssetException($"{instance.File}: the asset names no \"view\"");
        var type = ViewTypes.Find(typeName) ?? throw new ViewAssetException($"{instance.File}: unknown view type '{typeName}'");
        // Looks up each needed slot only for the exception that a missing one throws, so the fault
        // appears before the view's constructor runs.
        foreach (var slot in type.Slots)
        {
            _ = instance.Slot(slot);
        }

        var view = type.Create(instance);
        instance.View = view;
        // Starts as the view and moves on whenever a behaviour is itself a context. With
        // behaviours A, B and C, where B is a context, A and B are given the view and C is given
        // B. The switch follows list order, not the nesting of nodes, and lasts until another such
        // behaviour comes.
        IViewContext context = view;
        foreach (var (node, behaviour, _) in instance.Behaviours)
        {
            behaviour.Node = node;
            // Set before the behaviour can become the current context, so a publishing behaviour
            // gets the context before it and not itself.
            behaviour.Context = context;
            view.Listeners.Add(behaviour);
            if (behaviour is IViewContext published)
            {
                context = published;
            }
        }

        return view;
    }

    /// <summary>
    /// Checks an asset against its view: it loads, its view type exists, every slot the view needs is
    /// named, and every key its bindings use is published with the type they expect. Answers the faults.
    /// </summary>
    public IReadOnlyList<string> Validate(string address)
    {
        var faults = new List<string>();
        AutoViewBase view;
        ViewAssetInstance instance;
        try
        {
            view = CreateView(address, out instance);
        }
        catch (ViewAssetException e)
        {
            // A failed load leaves no view to look keys up in, so its message is the only fault
            // returned. Once the view exists, the checks below collect every fault they find
            // instead of stopping at the first.
            faults.Add(e.Message);
            return faults;
        }

        IViewContext context = view;
        // Listener i is taken to be behaviour i. That holds only while CreateView adds one
        // listener for each behaviour, in the same order, with none placed before them.
        var behaviours = view.Listeners;
        for (var i = 0; i < instance.Behaviours.Count; i++)
        {
            var (node, _, keys) = instance.Behaviours[i];
            foreach (var use in keys)
            {
                // Events have no value type to compare, so only their presence is checked.
                if (use.IsEvent)
                {
                    if (context.FindAnyEvent(use.Key) is null)
                    {
                        faults.Add($"{instance.File}: node '{node.Path}': no view event '{use.Key}'");
                    }

                    continue;
                }

                var variable = context.FindAnyVariable(use.Key);
                if (variable is null)
                {
                    faults.Add($"{instance.File}: node '{node.Path}': no view variable '{use.Key}'");
                }
                else if (use.VariableType is { } wanted && variable.ValueType != wanted)
                {
                    faults.Add($"{instance.File}: node '{node.Path}': view variable '{use.Key}' is {variable.TypeDisplayName}, the binding needs {Display(wanted)}");
                }
            }

            // Moves on only after this behaviour's own keys are checked, as CreateView does, so a
            // behaviour is never checked against the context it publishes itself.
            if (behaviours[i] is IViewContext published)
            {
                context = published;
            }
        }

        // Step keys are looked up in the view itself, not in the context that the loop above ended
        // with.
        foreach (var (node, use) in instance.StepKeys)
        {
            // The cast gives both branches a common type; the pattern below then applies the type
            // check to variables alone.
            var found = use.IsEvent ? (object?)view.FindAnyEvent(use.Key) : view.FindAnyVariable(use.Key);
            if (found is null)
            {
                faults.Add($"{instance.File}: node '{node.Path}': sequencer step uses no view {(use.IsEvent ? "event" : "variable")} '{use.Key}'");
            }
            else if (found is ViewVariable variable && use.VariableType is { } wanted && variable.ValueType != wanted)
            {
                faults.Add($"{instance.File}: node '{node.Path}': view variable '{use.Key}' is {variable.TypeDisplayName}, the sequencer step needs {Display(wanted)}");
            }
        }

        // The view was made only for this check, so it is disposed here and not handed out.
        view.Dispose();
        return faults;
    }

    /// <summary>Fresh nodes and behaviours of <paramref name="address"/>, from the parsed file.</summary>
    public ViewAssetInstance Instantiate(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var document = Document(address);
        var file = FileFor(address);
        var top = document.RootElement;
        if (!top.TryGetProperty("root", out var rootElement) || rootElement.ValueKind != JsonValueKind.Object)
        {
            throw new ViewAssetException($"{file}: the asset has no \"root\" node");
        }

        // The placeholder name remains if the asset gives its root no name.
        var root = new ViewNode("root");
        var instance = new ViewAssetInstance(address, root);
        Build(instance, file, rootElement, root, depth: 0);
        // Slots come after Build because their paths may lead to any node of the finished tree,
        // including nodes that an include brought in.
        if (top.TryGetProperty("slots", out var slots))
        {
            foreach (var slot in slots.EnumerateObject())
            {
                var path = slot.Value.GetString() ?? string.Empty;
                // An empty path, or a JSON null, means the root itself; any other path is searched
                // from the root.
                var node = path.Length == 0 ? root : root.Find(path);
                instance.Slots[slot.Name] = node ?? throw new ViewAssetException($"{file}: slot '{slot.Name}' names node '{path}', which does not exist");
            }
        }

        return instance;
    }

    private JsonDocument Document(string address)
    {
        if (parsed.TryGetValue(address, out var document))
        {
            return document;
        }

        var file = FileFor(address);
        var text = readText(address) ?? throw new ViewAssetException($"{file}: no such view asset");
        try
        {
            document = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ViewAssetException($"{file}: not valid JSON: {e.Message}", e);
        }

        // Reached only after a successful parse, so an address that failed is read again at the
        // next request.
        parsed.Add(address, document);
        return document;
    }

    private void Build(ViewAssetInstance instance, string file, JsonElement element, ViewNode node, int depth)
    {
        // The depth grows by one for each child level and for each include. A file whose root
        // includes itself passes at depths 0 to 64 and is stopped at 65, with an exception that
        // names the node instead of a stack overflow.
        if (depth > 64)
        {
            throw new ViewAssetException($"{file}: node '{node.Path}': nodes nest deeper than 64 (an include cycle?)");
        }

        // The include is built into this same node, before the node's own properties are read.
        // Single values given here therefore override the included ones, while children and
        // behaviours are added after the included ones.
        if (element.TryGetProperty("$include", out var include))
        {
            var address = include.GetString() ?? string.Empty;
            var included = Document(address).RootElement;
            if (!included.TryGetProperty("root", out var includedRoot))
            {
                throw new ViewAssetException($"{file}: node '{node.Path}': include '{address}' has no \"root\" node");
            }

            // Passes the included file's name on, so a fault inside it is reported against that
            // file and not the one including it.
            Build(instance, FileFor(address), includedRoot, node, depth + 1);
        }

        try
        {
            // The JSON getters throw InvalidOperationException for a value of the wrong kind, and
            // the helpers here throw FormatException; the handler turns both into a fault with the
            // file and node. A ViewAssetException is not caught and passes through unchanged.
            Fill(instance, element, node);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new ViewAssetException($"{file}: node '{node.Path}': {e.Message}", e);
        }

        if (element.TryGetProperty("children", out var children))
        {
            foreach (var childElement in children.EnumerateArray())
            {
                // The child is attached before it is built, so it already has its place in the
                // tree when a fault reports its path.
                var child = node.AddChild(new ViewNode("node"));
                Build(instance, file, childElement, child, depth + 1);
            }
        }
    }

    /// <summary>
    /// Reads one node's own properties, without its children. An absent property leaves what the
    /// node already holds, either the default or a value from an include, and GetOrAdd reuses a
    /// component that an include has added.
    /// </summary>
    private static void Fill(ViewAssetInstance instance, JsonElement element, ViewNode node)
    {
        // Read first, so a fault in a later property finds the name already set.
        if (element.TryGetProperty("name", out var name))
        {
            node.Name = name.GetString() ?? node.Name;
        }

        if (element.TryGetProperty("active", out var active))
        {
            node.ActiveSelf = active.GetBoolean();
        }

        if (element.TryGetProperty("rect", out var rect))
        {
            ReadRect(rect, node.Rect);
        }

        if (element.TryGetProperty("image", out var image))
        {
            var component = node.GetOrAdd<ImageComponent>();
            if (image.TryGetProperty("color", out var color))
            {
                // A JSON null reaches ParseColor as null and is a fault, not a request for the
                // default.
                component.Color = ParseColor(color.GetString());
            }

            if (image.TryGetProperty("sprite", out var sprite))
            {
                component.Sprite = sprite.GetString();
            }

            if (image.TryGetProperty("slice", out var slice))
            {
                // The kinds are checked first so that a wrong value gives a message about borders
                // and not a general JSON error. This covers the kind of each item; the number of
                // items is left to FromBorders.
                component.Slice = SpriteSlice.FromBorders(slice.ValueKind == JsonValueKind.Array && slice.EnumerateArray().All(b => b.ValueKind == JsonValueKind.Number)
                    ? slice.EnumerateArray().Select(b => b.GetSingle()).ToArray()
                    : throw new FormatException($"slice {slice} is not a list of four numbers (left, top, right, bottom)"));
            }

            if (image.TryGetProperty("raycast", out var raycast))
            {
                component.RaycastTarget = raycast.GetBoolean();
            }

            if (image.TryGetProperty("fill", out var fill))
            {
                component.FillMethod = Enum.Parse<FillMethod>(fill.GetString() ?? "None", ignoreCase: true);
            }

            if (image.TryGetProperty("fillAmount", out var amount))
            {
                component.FillAmount = amount.GetSingle();
            }
        }

        if (element.TryGetProperty("text", out var text))
        {
            var component = node.GetOrAdd<TextComponent>();
            if (text.TryGetProperty("value", out var value))
            {
                component.Text = value.GetString() ?? string.Empty;
            }

            // A fixed label names its localization key; the text is looked up when the view binds.
            if (text.TryGetProperty("key", out var labelKey))
            {
                var key = labelKey.GetString();
                // Rejected at load, where the fault can name the node, and not when the label is
                // later looked up.
                if (string.IsNullOrEmpty(key))
                {
                    throw new FormatException("a text's \"key\" must name a localization key");
                }

                // Added ahead of the entries from "bind" and "behaviours" on this node, so it is
                // also bound before them.
                Add(instance, node, new LocalizedLabelBinding(component, key));
            }

            if (text.TryGetProperty("size", out var size))
            {
                component.FontSize = size.GetSingle();
            }

            if (text.TryGetProperty("color", out var color))
            {
                component.Color = ParseColor(color.GetString());
            }

            if (text.TryGetProperty("align", out var align))
            {
                component.Alignment = Enum.Parse<TextAlignment>(align.GetString() ?? "Center", ignoreCase: true);
            }
        }

        if (element.TryGetProperty("button", out var button))
        {
            var component = node.GetOrAdd<ButtonComponent>();
            if (button.TryGetProperty("interactable", out var interactable))
            {
                component.Interactable = interactable.GetBoolean();
            }
        }

        // The component is added only when a "value" is present, so an empty "slider" object
        // changes nothing. An empty "image", "text" or "button" object does add its component.
        if (element.TryGetProperty("slider", out var slider) && slider.TryGetProperty("value", out var sliderValue))
        {
            node.GetOrAdd<SliderComponent>().Value = sliderValue.GetSingle();
        }

        // A false value is the same as leaving the property out: it does not remove a clip that an
        // include has added. The same goes for "overlay" below.
        if (element.TryGetProperty("clip", out var clip) && clip.GetBoolean())
        {
            node.GetOrAdd<ClipComponent>();
        }

        if (element.TryGetProperty("safeArea", out var safeArea))
        {
            // The node fills its parent less the screen's unsafe margins on the sides named (all four by default).
            node.GetOrAdd<RectFilter>();
            var filter = node.GetOrAdd<SafeAreaFilter>();
            if (safeArea.ValueKind == JsonValueKind.Object)
            {
                // A side left out counts as true, and "inverse" left out as false: {"bottom":
                // false} gives top, left and right true and bottom false. The plain value true
                // skips this block and leaves the filter's values as they are.
                filter.Top = !safeArea.TryGetProperty("top", out var top) || top.GetBoolean();
                filter.Bottom = !safeArea.TryGetProperty("bottom", out var bottom) || bottom.GetBoolean();
                filter.Left = !safeArea.TryGetProperty("left", out var left) || left.GetBoolean();
                filter.Right = !safeArea.TryGetProperty("right", out var right) || right.GetBoolean();
                filter.Inverse = safeArea.TryGetProperty("inverse", out var inverse) && inverse.GetBoolean();
            }
            else if (safeArea.ValueKind != JsonValueKind.True)
            {
                throw new FormatException($"safeArea {safeArea} is neither true nor an object of sides (top, bottom, left, right, inverse)");
            }
        }

        if (element.TryGetProperty("overlay", out var overlay) && overlay.GetBoolean())
        {
            node.GetOrAdd<OverlayMarkComponent>();
        }

        if (element.TryGetProperty("group", out var group) && group.TryGetProperty("alpha", out var alpha))
        {
            node.GetOrAdd<CanvasGroupComponent>().Alpha = alpha.GetSingle();
        }

        if (element.TryGetProperty("bind", out var bind))
        {
            // The property name is the kind of binding and its string is the value. Entries are
            // added in the order in which the file lists them.
            foreach (var binding in bind.EnumerateObject())
            {
                Add(instance, node, Binding(node, binding.Name, binding.Value.GetString() ?? string.Empty));
            }
        }

        if (element.TryGetProperty("sequencers", out var sequencers))
        {
            // Read before this node's behaviours, so that a behaviour can name a sequencer defined
            // on the same node.
            AssetSequencers.Read(instance, node, sequencers);
        }

        if (element.TryGetProperty("behaviours", out var behaviours))
        {
            foreach (var behaviour in behaviours.EnumerateArray())
            {
                var (made, keys) = AssetBehaviours.Create(instance, node, behaviour);
                instance.Behaviours.Add((node, made, keys));
            }
        }
    }

    /// <summary>
    /// A behaviour passed here must also implement IAssetBinding, or the cast fails while the asset
    /// loads. Its keys are copied into an array, which Validate later reads.
    /// </summary>
    private static void Add(ViewAssetInstance instance, ViewNode node, BindingBehaviour behaviour) =>
        instance.Behaviours.Add((node, behaviour, ((IAssetBinding)behaviour).Keys.ToArray()));

    private static BindingBehaviour Binding(ViewNode node, string kind, string value)
    {
        // A leading "!" asks for the opposite: "active" with "!ready" gives the key "ready" and
        // negate true. The "text" and "sprite" kinds receive the whole value, so there the
        // character stays part of it.
        var negate = value.StartsWith('!');
        var key = negate ? value[1..] : value;
        return kind switch
        {
            "text" => new TextTemplateBinding(node.GetOrAdd<TextComponent>(), value),
            "active" => new ActiveBinding(node, key, negate),
            "interactable" => new InteractableBinding(node.GetOrAdd<ButtonComponent>(), key, negate),
            "fill" => new FillBinding(node.GetOrAdd<ImageComponent>(), key),
            "sprite" => new SpriteBinding(node.GetOrAdd<ImageComponent>(), value),
            "click" => new ClickBinding(node.GetOrAdd<ButtonComponent>(), key),
            _ => throw new FormatException($"unknown binding kind '{kind}'"),
        };
    }

    private static void ReadRect(JsonElement rect, RectTransform target)
    {
        if (rect.TryGetProperty("anchorMin", out var min))
        {
            target.AnchorMin = Vector(min);
        }

        if (rect.TryGetProperty("anchorMax", out var max))
        {
            target.AnchorMax = Vector(max);
        }

        if (rect.TryGetProperty("position", out var position))
        {
            target.AnchoredPosition = Vector(position);
        }

        if (rect.TryGetProperty("size", out var size))
        {
            target.SizeDelta = Vector(size);
        }

        if (rect.TryGetProperty("pivot", out var pivot))
        {
            target.Pivot = Vector(pivot);
        }

        if (rect.TryGetProperty("scale", out var scale))
        {
            var s = Vector(scale);
            // Assets give scale in two dimensions; the third stays 1.
            target.LocalScale = new Vector3(s.X, s.Y, 1f);
        }

        if (rect.TryGetProperty("rotation", out var rotation))
        {
            target.Rotation = rotation.GetSingle();
        }

        // Applied last, so whatever Stretch sets replaces the values read above, regardless of the
        // order in the file.
        if (rect.TryGetProperty("stretch", out var stretch) && stretch.GetBoolean())
        {
            target.Stretch();
        }
    }

    private static Vector2 Vector(JsonElement element)
    {
        // Checked before indexing, so a short array gives a readable message. Items after the
        // second are ignored: [1, 2, 3] gives (1, 2).
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() < 2)
        {
            throw new FormatException($"'{element}' is not a pair of numbers");
        }

        return new Vector2(element[0].GetSingle(), element[1].GetSingle());
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseColor(string? text)
    {
        // The length includes the "#", so 7 means six digits and 9 means eight. Short forms such
        // as "#FFF" are rejected.
        if (text is null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        if (text.Length == 7)
        {
            // Moves the six digits up one byte and fills in full opacity, so both forms share the
            // unpacking below: "#FF8000" becomes 0xFF8000FF, which gives red 1, green about 0.502,
            // blue 0 and alpha 1.
            value = (value << 8) | 0xFF;
        }

        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>
    /// Names a wanted type in Validate's messages; a type not listed here appears under its .NET
    /// name.
    /// </summary>
    private static string Display(Type type) =>
        type == typeof(int) ? "Int" : type == typeof(float) ? "Float" : type == typeof(bool) ? "Bool" : type == typeof(string) ? "String" : type == typeof(BigDouble) ? "Big Double" : type.Name;
}
