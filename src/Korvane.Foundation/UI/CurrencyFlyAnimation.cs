using System.Numerics;
using Korvane.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scoping;
using Korvane.Platform.Screens;

namespace Korvane.UI;

public readonly record struct CurrencyFlySourceId(string? primaryKey, string? secondaryKey)
{
    public override string ToString() => primaryKey + " - " + secondaryKey;
}

public readonly record struct CurrencyFlyDestinationId(string? primaryKey, string? secondaryKey)
{
    public override string ToString() => primaryKey + " - " + secondaryKey;
}

/// <summary>Where a reward flies from: a position on the canvas and the size of the source rectangle.</summary>
public readonly record struct CurrencyFlySourceInfo(Vector3 position, Vector2 size);

/// <summary>The shared record that holds nothing back.</summary>
public sealed class EmptyDelayedVisualization : IDisposable
{
    public static readonly EmptyDelayedVisualization Instance = new();

    private EmptyDelayedVisualization()
    {
    }

    public void Dispose()
    {
    }
}

public interface ICurrencyFlyAnimationPlayer
{
    int ParticleCount { get; set; }

    string? CurrencyKey { get; set; }

    CurrencyFlySourceInfo Source { get; set; }

    ViewNode? Destination { get; set; }

    List<IDisposable>? DelayedVisualizations { get; set; }

    void Setup();

    Task PlayParticle(int index);
}

/// <summary>
/// Rewards flying on the canvas from where they were earned to where they are counted: sources and
/// destinations registered by screen assets under ids, and players that split the amount into
/// particles whose shares the counters hold back until each lands.
/// </summary>
public static class CurrencyFlyAnimation
{
    public const string DefaultParticleResource = "CurrencyFly Particle";

    // The screens' sources and destinations are the process's; a test host's scope keeps its own, as it
    // keeps its own screens.
    private static readonly ProcessWide<Registry> Registries = new(static () => new Registry());
    private static readonly ProcessWide<Func<string, BigDouble, IDisposable>> DelayedVisualizations = new(static (_, _) => EmptyDelayedVisualization.Instance);
    private static readonly ProcessWide<Func<ViewNode>?> ParticleTemplates = new((Func<ViewNode>?)null);

    // Lists of open records lent to players between their creation and the end of their play; each
    // frame loop (one in the program) lends from its own thread's.
    [ThreadStatic]
    private static Stack<List<IDisposable>>? visualizationLists;

    public static Dictionary<CurrencyFlySourceId, List<ViewNode>> Sources => Registries.Value.Sources;

    public static Dictionary<CurrencyFlyDestinationId, List<ViewNode>> Destinations => Registries.Value.Destinations;

    public static Dictionary<CurrencyFlySourceId, CurrencyFlySourceInfo> LastSources => Registries.Value.LastSources;

    /// <summary>Opens a record that holds <c>amount</c> of a currency back from its shown amount until disposed; the start-up flow installs it.</summary>
    public static Func<string, BigDouble, IDisposable> CreateDelayedVisualization
    {
        get => DelayedVisualizations.Value;
        set => DelayedVisualizations.Value = value;
    }

    /// <summary>Makes the default particle (the resource "CurrencyFly Particle"); the host installs it from the content folder.</summary>
    public static Func<ViewNode>? DefaultParticleTemplate
    {
        get => ParticleTemplates.Value;
        set => ParticleTemplates.Value = value;
    }

    private static Stack<List<IDisposable>> VisualizationLists => visualizationLists ??= new Stack<List<IDisposable>>();

    public static void RegisterSource(CurrencyFlySourceId id, ViewNode source)
    {
        var list = GetSources(id);
        if (!list.Contains(source))
        {
            list.Add(source);
            LastSources.Remove(id);
        }
    }

    public static void UnregisterSource(CurrencyFlySourceId id, ViewNode source)
    {
        var list = GetSources(id);
        if (list.Remove(source) && list.Count == 0)
        {
            LastSources[id] = Info(source);
        }
    }

    public static void RegisterDestination(CurrencyFlyDestinationId id, ViewNode destination)
    {
        var list = GetDestinations(id);
        if (!list.Contains(destination))
        {
            list.Add(destination);
        }
    }

    public static void UnregisterDestination(CurrencyFlyDestinationId id, ViewNode destination) => GetDestinations(id).Remove(destination);

    public static List<ViewNode> GetSources(CurrencyFlySourceId id)
    {
        if (!Sources.TryGetValue(id, out var list))
        {
            list = new List<ViewNode>();
            Sources.Add(id, list);
        }

        return list;
    }

    public static List<ViewNode> GetDestinations(CurrencyFlyDestinationId id)
    {
        if (!Destinations.TryGetValue(id, out var list))
        {
            list = new List<ViewNode>();
            Destinations.Add(id, list);
        }

        return list;
    }

    /// <summary>
    /// Sets <paramref name="player"/> up for <paramref name="currencyAmount"/> of a currency flying
    /// from the source to the last destination of its id, in at most <paramref name="maxParticles"/>
    /// shares, each held back from the counter from now until its particle lands.
    /// </summary>
    /// <remarks>
    /// With no destination of the id on screen the error is logged and the player is set up to fly
    /// nothing: its one play completes at once and holds nothing back, so the fault is reported once,
    /// as itself, and never again as a second play of a player that never flew.
    /// </remarks>
    public static T CreatePlayer<T>(CurrencyFlySourceId sourceId, CurrencyFlyDestinationId destinationId, string currencyKey, BigDouble currencyAmount, T player, int maxParticles)
        where T : ICurrencyFlyAnimationPlayer =>
        Create(sourceId, destinationId, currencyKey, currencyAmount, player, maxParticles, reportMissingDestination: true);

    /// <summary>
    /// As <see cref="CreatePlayer{T}"/>, for a reward whose currency only some screens count, or none:
    /// with no destination of the id on screen the player quietly flies nothing. The amount is already
    /// in the saved total and nothing holds it back, so every counter that does show it is right at once.
    /// </summary>
    public static T CreatePlayerIfCounted<T>(CurrencyFlySourceId sourceId, CurrencyFlyDestinationId destinationId, string currencyKey, BigDouble currencyAmount, T player, int maxParticles)
        where T : ICurrencyFlyAnimationPlayer =>
        Create(sourceId, destinationId, currencyKey, currencyAmount, player, maxParticles, reportMissingDestination: false);

    private static T Create<T>(CurrencyFlySourceId sourceId, CurrencyFlyDestinationId destinationId, string currencyKey, BigDouble currencyAmount, T player, int maxParticles, bool reportMissingDestination)
        where T : ICurrencyFlyAnimationPlayer
    {
        ArgumentNullException.ThrowIfNull(currencyKey);
        if (currencyAmount < BigDouble.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(currencyAmount), "A reward amount cannot be below 0");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(maxParticles);
        var destinations = GetDestinations(destinationId);
        if (destinations.Count == 0)
        {
            if (reportMissingDestination)
            {
                Log.Error("No destination found for CurrencyFlyAnimation: destinationId = " + destinationId);
            }

            return NothingToFly(player, currencyKey);
        }

        var sources = GetSources(sourceId);
        CurrencyFlySourceInfo source;
        if (sources.Count > 0)
        {
            source = Info(sources[^1]);
        }
        else if (LastSources.TryGetValue(sourceId, out var last))
        {
            source = last;
        }
        else
        {
            Log.Error("No source found for CurrencyFlyAnimation: sourceId = " + sourceId);
            source = new CurrencyFlySourceInfo(Vector3.Zero, new Vector2(100f, 100f));
        }

        var count = BigDouble.Min(currencyAmount, maxParticles).RoundToIntUnsafe();
        var visualizations = RentVisualizations();
        if (count > 0)
        {
            var share = BigDouble.Floor(currencyAmount / count);
            var first = share + (currencyAmount - (share * count));
            for (var i = 0; i < count; i++)
            {
                visualizations.Add(CreateDelayedVisualization(currencyKey, i == 0 ? first : share));
            }
        }

        player.ParticleCount = count;
        player.Source = source;
        player.Destination = destinations[^1];
        player.CurrencyKey = currencyKey;
        player.DelayedVisualizations = visualizations;
        player.Setup();
        return player;
    }

    /// <summary>
    /// A player with no particle and no open record: playing it ends at once and spends its one play,
    /// as a flight would. <see cref="ICurrencyFlyAnimationPlayer.Setup"/> is not called, since there is
    /// no destination for it to prepare.
    /// </summary>
    private static T NothingToFly<T>(T player, string currencyKey)
        where T : ICurrencyFlyAnimationPlayer
    {
        player.ParticleCount = 0;
        player.CurrencyKey = currencyKey;
        player.Destination = null;
        player.DelayedVisualizations = RentVisualizations();
        return player;
    }

    /// <summary>A player's list of open records, from the pool that <see cref="CurrencyFlyAnimationPlayerExtensions.Play"/> gives it back to.</summary>
    internal static List<IDisposable> RentVisualizations() => VisualizationLists.Count > 0 ? VisualizationLists.Pop() : new List<IDisposable>(10);

    internal static void ReturnVisualizations(List<IDisposable> list)
    {
        list.Clear();
        VisualizationLists.Push(list);
    }

    /// <summary>The canvas position of a rectangle's pivot and its size, by the last layout.</summary>
    public static CurrencyFlySourceInfo Info(ViewNode rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var box = rect.ComputedRect;
        var pivot = rect.Rect.Pivot;
        return new CurrencyFlySourceInfo(new Vector3(box.X + (box.Width * pivot.X), box.Y + (box.Height * pivot.Y), 0f), box.Size);
    }

    /// <summary>The standard player: particles made from a template, leaving one after another.</summary>
    public sealed class Simple : ICurrencyFlyAnimationPlayer
    {
        private readonly float spawnInterval;
        private readonly Func<ViewNode>? particleTemplate;

        public Simple(Func<ViewNode>? particleTemplate, float spawnInterval)
        {
            this.particleTemplate = particleTemplate;
            this.spawnInterval = spawnInterval;
        }

        public int ParticleCount { get; set; }

        public string? CurrencyKey { get; set; }

        public CurrencyFlySourceInfo Source { get; set; }

        public ViewNode? Destination { get; set; }

        public List<IDisposable>? DelayedVisualizations { get; set; }

        public void Setup()
        {
        }

        public async Task PlayParticle(int index)
        {
            var loop = FrameLoop.Current;
            await loop.Delay(spawnInterval * index);
            var destination = Destination ?? throw new InvalidOperationException("The player has no destination");
            var visualizations = DelayedVisualizations ?? throw new InvalidOperationException("The player was not set up");
            var template = particleTemplate ?? DefaultParticleTemplate
                ?? throw new InvalidOperationException($"No particle template: install CurrencyFlyAnimation.DefaultParticleTemplate from \"{DefaultParticleResource}\"");
            var particle = template();
            Place(particle, destination);
            if (particle.Get<TextComponent>() is { } text)
            {
                text.Text = "<sprite name=" + CurrencyKey + ">";
            }

            var controller = particle.DescendantsAndSelf().Select(n => n.Get<SequencerController>()).FirstOrDefault(c => c is not null);
            if (controller is null)
            {
                particle.RemoveFromParent();
                Log.Error($"Currency fly particle '{particle.Name}' contains no sequencer controller");
            }
            else
            {
                var landed = false;
                controller.PlayForward(resetFirst: true, () =>
                {
                    landed = true;
                    particle.RemoveFromParent();
                });
                await loop.WaitUntil(() => landed || particle.Parent is null || !particle.ActiveInHierarchy);
            }

            visualizations[index].Dispose();
        }

        /// <summary>The particle becomes the destination's first child, at the source's place and size, reaching the destination's at scale 1.</summary>
        private void Place(ViewNode particle, ViewNode destination)
        {
            destination.InsertChild(0, particle);
            var box = destination.ComputedRect;
            var pivot = destination.Rect.Pivot;
            var rect = particle.Rect;
            rect.AnchorMin = rect.AnchorMax = pivot;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            var destinationPivot = new Vector2(box.X + (box.Width * pivot.X), box.Y + (box.Height * pivot.Y));
            rect.AnchoredPosition = new Vector2(Source.position.X, Source.position.Y) - destinationPivot;
            rect.SizeDelta = box.Size;
            rect.LocalScale = new Vector3(
                box.Width > 0f ? Source.size.X / box.Width : 1f,
                box.Height > 0f ? Source.size.Y / box.Height : 1f,
                1f);
        }
    }

    private sealed class Registry
    {
        public Dictionary<CurrencyFlySourceId, List<ViewNode>> Sources { get; } = new();

        public Dictionary<CurrencyFlyDestinationId, List<ViewNode>> Destinations { get; } = new();

        public Dictionary<CurrencyFlySourceId, CurrencyFlySourceInfo> LastSources { get; } = new();
    }
}

public static class CurrencyFlyAnimationPlayerExtensions
{
    public const string PlayedTwiceMessage = "CurrencyFlyAnimationPlayer cannot be player multiple times";

    // The players in flight of the process; a test host's scope keeps its own.
    private static readonly ProcessWide<HashSet<ICurrencyFlyAnimationPlayer>> PlayingSets = new(static () => new HashSet<ICurrencyFlyAnimationPlayer>(ReferenceEqualityComparer.Instance));

    private static HashSet<ICurrencyFlyAnimationPlayer> Playing => PlayingSets.Value;

    /// <summary>After <paramref name="delay"/> seconds of game time, flies every particle and completes when all have landed.</summary>
    public static async Task Play(this ICurrencyFlyAnimationPlayer player, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(player);

        // A player still in flight keeps its records until it lands, so a play started meanwhile
        // would land every share twice and give its list back to the pool twice.
        if (player.DelayedVisualizations is null || !Playing.Add(player))
        {
            Log.Error(PlayedTwiceMessage);
            return;
        }

        try
        {
            var visualizations = player.DelayedVisualizations;
            await FrameLoop.Current.Delay(delay);
            var particles = new Task[player.ParticleCount];
            for (var i = 0; i < particles.Length; i++)
            {
                particles[i] = player.PlayParticle(i);
            }

            await Task.WhenAll(particles);
            player.DelayedVisualizations = null;
            player.Destination = null;
            CurrencyFlyAnimation.ReturnVisualizations(visualizations);
        }
        finally
        {
            Playing.Remove(player);
        }
    }

    public static void PlayAndForget(this ICurrencyFlyAnimationPlayer player, float delay = 0f) => _ = player.Play(delay);
}

/// <summary>
/// Registers its node under an id made of a primary key and a secondary key (fixed, or a string
/// variable in the dynamic forms) when applied; enabling registers it again, disabling removes it.
/// </summary>
public abstract class CurrencyFlyRectBinding<TId>(string? primaryKey, string? secondaryKey) : Applicator
    where TId : struct
{
    public TId? LastId { get; private set; }

    public void OnEnable()
    {
        if (LastId is { } id && Node is { } node)
        {
            Register(id, node);
        }
    }

    public void OnDisable()
    {
        if (LastId is { } id && Node is { } node)
        {
            Unregister(id, node);
        }
    }

    protected override void Apply()
    {
        OnDisable();
        LastId = MakeId(primaryKey, CurrentSecondary());
        OnEnable();
    }

    protected virtual string? CurrentSecondary() => secondaryKey;

    protected abstract TId MakeId(string? primary, string? secondary);

    protected abstract void Register(TId id, ViewNode node);

    protected abstract void Unregister(TId id, ViewNode node);
}

/// <summary>Registers its node as a reward source.</summary>
public class CurrencyFlyAnimationSourceStaticBinding(string? primaryKey, string? secondaryKey = "shared") : CurrencyFlyRectBinding<CurrencyFlySourceId>(primaryKey, secondaryKey)
{
    protected override CurrencyFlySourceId MakeId(string? primary, string? secondary) => new(primary, secondary);

    protected override void Register(CurrencyFlySourceId id, ViewNode node) => CurrencyFlyAnimation.RegisterSource(id, node);

    protected override void Unregister(CurrencyFlySourceId id, ViewNode node) => CurrencyFlyAnimation.UnregisterSource(id, node);
}

public sealed class CurrencyFlyAnimationSourceDynamicBinding(string? primaryKey, ViewVariableReference<string> secondaryKey) : CurrencyFlyAnimationSourceStaticBinding(primaryKey, null)
{
    protected override string? CurrentSecondary() => Resolve(secondaryKey).Value;
}

/// <summary>Registers its node as a reward destination.</summary>
public class CurrencyFlyAnimationDestinationStaticBinding(string? primaryKey, string? secondaryKey = "shared") : CurrencyFlyRectBinding<CurrencyFlyDestinationId>(primaryKey, secondaryKey)
{
    protected override CurrencyFlyDestinationId MakeId(string? primary, string? secondary) => new(primary, secondary);

    protected override void Register(CurrencyFlyDestinationId id, ViewNode node) => CurrencyFlyAnimation.RegisterDestination(id, node);

    protected override void Unregister(CurrencyFlyDestinationId id, ViewNode node) => CurrencyFlyAnimation.UnregisterDestination(id, node);
}

public sealed class CurrencyFlyAnimationDestinationDynamicBinding(string? primaryKey, ViewVariableReference<string> secondaryKey) : CurrencyFlyAnimationDestinationStaticBinding(primaryKey, null)
{
    protected override string? CurrentSecondary() => Resolve(secondaryKey).Value;
}
