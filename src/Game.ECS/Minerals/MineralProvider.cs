using System.Text.Json;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Game.ECS.Minerals;

/// <summary>
/// Puts a deposit template's object into the world with a <see cref="MineralComponent"/>. The object
/// must also carry an impulse source, the rotation, scene-node, position and scene-object providers and
/// the remove-entity-on-destroy component; a missing one is logged when the object first wakes. Without
/// a root or an impulse source set, the object's own are used; renderers are named by their path below
/// the object (resolved on each copy, so a spawned copy finds its own) or, with "auto", every renderer
/// of the object and its children is taken.
/// </summary>
public sealed class MineralProvider : Provider<MineralComponent>
{
    public const float DefaultMineRadius = 5f;

    /// <summary>The drawn height of a deposit whose template gives none: a knee-high rock.</summary>
    public const float DefaultHeight = 1.5f;

    /// <summary>The start of the error logged for a deposit object that lacks a companion.</summary>
    public const string MissingCompanionsError = "MineralProvider needs its companions on the same object: ";

    private static readonly (Type Type, string Name)[] RequiredCompanions =
    [
        (typeof(ImpulseSource), "ImpulseSource"),
        (typeof(RotationProvider), "RotationProvider"),
        (typeof(SceneNodeProvider), "SceneNodeProvider"),
        (typeof(PositionProvider), "PositionProvider"),
        (typeof(SceneObjectProvider), "SceneObjectProvider"),
        (typeof(RemoveEntityOnDestroy), "RemoveEntityOnDestroy"),
    ];

    private RendererEntry[]? rendererEntries;

    public MineralProvider()
    {
        Data.mineRadius = DefaultMineRadius;
        Data.height = DefaultHeight;
    }

    /// <summary>The renderers by path below the object ("" is the object itself); none means every renderer found.</summary>
    public IReadOnlyList<RendererEntry>? RendererEntries => rendererEntries;

    /// <summary>The companions the deposit object lacks, by their scene-file names; empty when complete.</summary>
    public static IReadOnlyList<string> MissingCompanions(SceneObject obj) => Companions.Missing(obj, RequiredCompanions);

    /// <summary>Reads the scene-file fields: "mineRadius", "height", "visualAnimationRoot", "impulseSource" and "visualRenderers".</summary>
    public static void Bind(MineralProvider provider, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(fields);
        provider.Data.mineRadius = fields.GetFloat("mineRadius", provider.Data.mineRadius);
        var height = fields.GetFloat("height", provider.Data.height);
        if (height < 0f)
        {
            throw new FormatException("field 'height' must be 0 or more world units, not " + height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        provider.Data.height = height;
        fields.GetObjectReference("visualAnimationRoot", o => provider.Data.visualAnimationRoot = o);
        fields.GetComponentReference<ImpulseSource>("impulseSource", s => provider.Data.impulseSource = s);
        if (fields.TryGetRaw("visualRenderers", out var renderers))
        {
            provider.rendererEntries = ReadRendererEntries(renderers);
        }
    }

    /// <summary>One entry per renderer on the object and its children, depth first, with no materials.</summary>
    public void RefreshVisualRenderers()
    {
        var found = new List<MeshRenderer>();
        CollectRenderers(SceneObject, found);
        Data.visualRenderers = found.Select(static r => new MineralRendererInfo { renderer = r }).ToArray();
    }

    protected override void Awake()
    {
        var missing = MissingCompanions(SceneObject);
        if (missing.Count > 0)
        {
            Log.Error(MissingCompanionsError + "'" + SceneObject.Name + "' lacks " + string.Join(", ", missing));
        }
    }

    protected override void Initialize()
    {
        Data.visualAnimationRoot ??= SceneObject;
        Data.impulseSource ??= SceneObject.GetComponent<ImpulseSource>()!;
        if (rendererEntries == null)
        {
            RefreshVisualRenderers();
        }
        else
        {
            Data.visualRenderers = ResolveRenderers(rendererEntries);
        }

        Stash!.Get(Entity) = Data;
    }

    // The base turns the template's own root and impulse source into the copy's; the renderers are
    // looked up again on the copy.
    protected override void OnCopied(ObjectCopyMap map)
    {
        base.OnCopied(map);
        Data.visualRenderers = null!;
    }

    private static void CollectRenderers(SceneObject obj, List<MeshRenderer> found)
    {
        obj.GetComponents(found);
        foreach (var child in obj.Children)
        {
            CollectRenderers(child, found);
        }
    }

    private static RendererEntry[]? ReadRendererEntries(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "auto")
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("field 'visualRenderers' must be \"auto\" or an array of { \"renderer\", \"lockedMaterial\", \"regularMaterial\" }");
        }

        var entries = new List<RendererEntry>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var where = "visualRenderers[" + index++ + "]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("field '" + where + "' must be an object");
            }

            string? path = null, locked = null, regular = null;
            foreach (var property in item.EnumerateObject())
            {
                var text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                switch (property.Name)
                {
                    case "renderer" when text != null:
                        path = text;
                        break;
                    case "lockedMaterial" when text != null:
                        locked = AssetAddress(text, where + ".lockedMaterial");
                        break;
                    case "regularMaterial" when text != null:
                        regular = AssetAddress(text, where + ".regularMaterial");
                        break;
                    default:
                        throw new FormatException("field '" + where + "." + property.Name + "' is unknown or not a text");
                }
            }

            entries.Add(new RendererEntry(path ?? string.Empty, locked, regular));
        }

        return entries.ToArray();
    }

    private static string AssetAddress(string text, string where) =>
        text.StartsWith("asset:", StringComparison.Ordinal) && text.Length > "asset:".Length
            ? text["asset:".Length..]
            : throw new FormatException("field '" + where + "' must be written \"asset:<address>\"");

    private MineralRendererInfo[] ResolveRenderers(RendererEntry[] entries)
    {
        var infos = new List<MineralRendererInfo>(entries.Length);
        foreach (var entry in entries)
        {
            var renderer = (entry.Path.Length == 0 ? SceneObject : SceneObject.Find(entry.Path))?.GetComponent<MeshRenderer>();
            if (renderer == null)
            {
                Log.Error("MineralProvider on '" + SceneObject.Name + "': no renderer at '" + entry.Path + "'");
                continue;
            }

            infos.Add(new MineralRendererInfo { renderer = renderer, lockedMaterial = entry.LockedMaterial, regularMaterial = entry.RegularMaterial });
        }

        return infos.ToArray();
    }

    /// <summary>A renderer named in the scene file: its path below the object and its two materials.</summary>
    public sealed record RendererEntry(string Path, string? LockedMaterial, string? RegularMaterial);
}
