using System.Text.Json;
using Game.Domain.Defs.Minerals;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

// World components and requests are plain records whose fields the systems read by name.

namespace Game.ECS.Mining;

/// <summary>A hero's mining clip reached its moment of impact; <paramref name="playerEntityId"/> is the hero's entity (invalid when it has none).</summary>
public readonly record struct MineralHitRequestData(EntityId playerEntityId);

/// <summary>The tools a hero carries, in the order written on its template.</summary>
public struct ToolComponent
{
    public ToolInfo[] toolInfos;
}

/// <summary>One tool: the attack type it serves, its mesh (shown only while in use) and where its hit effects appear.</summary>
public struct ToolInfo
{
    public MineralAttackType attackType;

    public MeshRenderer meshRender;

    public SceneObject hitPoint;
}

/// <summary>Present on a hero while its animation plays a mining state.</summary>
public struct HeroMiningMarker
{
}

/// <summary>The tool display's state of one mining stretch.</summary>
public struct HeroMiningStateComponent
{
    public Entity owner;
}

/// <summary>One speed offset a hit may give the next mining clips, and its weight among the others.</summary>
public readonly record struct MultiplierInfo(float probability, float multiplier);

/// <summary>
/// Puts a hero's tools into the world and hides every tool's mesh at first. Tools written in the
/// template name their mesh and hit point by path below the object, resolved on each copy, so a
/// spawned hero uses its own; a path that finds nothing is logged and leaves that part empty.
/// </summary>
public sealed class ToolProvider : Provider<ToolComponent>
{
    private ToolEntry[]? entries;

    /// <summary>The tools as written in the file; none when they were set by code.</summary>
    public IReadOnlyList<ToolEntry>? Entries => entries;

    /// <summary>Reads the scene-file field "toolInfos": [{ "attackType", "meshRender", "hitPoint" }], the last two paths below the object.</summary>
    public static void Bind(ToolProvider provider, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.TryGetRaw("toolInfos", out var value))
        {
            provider.entries = ReadEntries(value);
        }
    }

    protected override void Initialize()
    {
        if (entries != null)
        {
            Data.toolInfos = Resolve(entries);
        }

        Data.toolInfos ??= [];
        Tools.HideAll(Data.toolInfos);
        Stash!.Get(Entity).toolInfos = Data.toolInfos;
    }

    // A copy resolves its own tools from the paths; tools set by code are the template's and are dropped.
    protected override void OnCopied(ObjectCopyMap map)
    {
        base.OnCopied(map);
        if (entries != null)
        {
            Data.toolInfos = null!;
        }
    }

    private static ToolEntry[] ReadEntries(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("field 'toolInfos' must be an array of { \"attackType\", \"meshRender\", \"hitPoint\" }");
        }

        var result = new List<ToolEntry>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var where = "toolInfos[" + index++ + "]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("field '" + where + "' must be an object");
            }

            MineralAttackType? attackType = null;
            string? mesh = null, hitPoint = null;
            foreach (var property in item.EnumerateObject())
            {
                var text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                switch (property.Name)
                {
                    case "attackType" when text != null && !char.IsDigit(text[0]) && Enum.TryParse<MineralAttackType>(text, out var parsed) && Enum.IsDefined(parsed):
                        attackType = parsed;
                        break;
                    case "attackType":
                        throw new FormatException("field '" + where + ".attackType' must be one of " + string.Join(", ", Enum.GetNames<MineralAttackType>()));
                    case "meshRender" when text != null:
                        mesh = text;
                        break;
                    case "hitPoint" when text != null:
                        hitPoint = text;
                        break;
                    default:
                        throw new FormatException("field '" + where + "." + property.Name + "' is unknown or not a text");
                }
            }

            result.Add(new ToolEntry(
                attackType ?? throw new FormatException("field '" + where + ".attackType' is missing"),
                mesh,
                hitPoint));
        }

        return result.ToArray();
    }

    private ToolInfo[] Resolve(ToolEntry[] toolEntries)
    {
        var tools = new ToolInfo[toolEntries.Length];
        for (var i = 0; i < toolEntries.Length; i++)
        {
            var entry = toolEntries[i];
            tools[i].attackType = entry.AttackType;
            if (entry.MeshRender != null)
            {
                tools[i].meshRender = Find(entry.MeshRender)?.GetComponent<MeshRenderer>()!;
                if (tools[i].meshRender == null)
                {
                    Log.Error("ToolProvider on '" + SceneObject.Name + "': no renderer at '" + entry.MeshRender + "'");
                }
            }

            if (entry.HitPoint != null)
            {
                tools[i].hitPoint = Find(entry.HitPoint)!;
                if (tools[i].hitPoint == null)
                {
                    Log.Error("ToolProvider on '" + SceneObject.Name + "': no hit point at '" + entry.HitPoint + "'");
                }
            }
        }

        return tools;
    }

    private SceneObject? Find(string path) => path.Length == 0 ? SceneObject : SceneObject.Find(path);

    /// <summary>A tool as written in the file: its attack type and the paths of its mesh and hit point.</summary>
    public sealed record ToolEntry(MineralAttackType AttackType, string? MeshRender, string? HitPoint);
}

/// <summary>
/// Hears the hero's clip events on its model: "MiningHit" asks the world for a hit by the hero of
/// <see cref="owner"/> (the object whose entity is the hero; the invalid id when it has none), in the
/// world of that object's scene; the footsteps "FootR" and "FootL" do nothing.
/// </summary>
public sealed class HeroAnimationEventsListener : Component, IAnimationEventReceiver
{
    public const string MiningHitEvent = "MiningHit";
    public const string FootREvent = "FootR";
    public const string FootLEvent = "FootL";

    /// <summary>The hero object whose entity the hits are for.</summary>
    public SceneObject? owner;

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case MiningHitEvent:
                MiningHit();
                break;
            case FootREvent:
            case FootLEvent:
                // Footsteps of the walking clips: nothing listens for them yet.
                break;
        }
    }

    public void MiningHit()
    {
        var id = EntityProvider.TryGetEntity(owner, out var entity) ? entity.Id : EntityId.Invalid;
        var world = entity.World ?? (SceneObject.IsAlive(owner) ? owner.Scene?.Manager.World : null) ?? SceneObject.Scene?.Manager.World ?? World.Default;
        world.GetRequest<MineralHitRequestData>().Publish(new MineralHitRequestData(id));
    }
}

/// <summary>Finding and hiding a hero's tools.</summary>
public static class Tools
{
    /// <summary>The first of <paramref name="tools"/> that serves <paramref name="attackType"/>.</summary>
    public static bool TryFind(ToolInfo[]? tools, MineralAttackType attackType, out ToolInfo tool)
    {
        if (tools != null)
        {
            foreach (var candidate in tools)
            {
                if (candidate.attackType == attackType)
                {
                    tool = candidate;
                    return true;
                }
            }
        }

        tool = default;
        return false;
    }

    /// <summary>Hides the mesh of every tool.</summary>
    public static void HideAll(ToolInfo[]? tools)
    {
        if (tools == null)
        {
            return;
        }

        foreach (var tool in tools)
        {
            if (tool.meshRender != null)
            {
                tool.meshRender.Enabled = false;
            }
        }
    }
}
