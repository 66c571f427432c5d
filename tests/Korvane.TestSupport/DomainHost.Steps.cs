using Game.Domain;
using Game.Domain.Mining;
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Progression;
using Game.Domain.StarLocks;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Ecs;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;
using Korvane.Platform.Storage;
using Korvane.UserData;

namespace Korvane.TestSupport;

/// <summary>
/// The ways a test starts the domain (new, through the whole start-up, configured without a first
/// location) and the steps the domain's tests share, so that a test reads as the scenario it plays.
/// </summary>
public sealed partial class DomainHost
{
    /// <summary>Installs the domain over <paramref name="storage"/> (a fresh one by default) and runs the whole start-up.</summary>
    public static DomainHost StartedUp(InMemoryStorage? storage = null, FakeClock? clock = null, IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = Start(new Options { Storage = storage, Clock = clock, Configs = configs });
        host.StartUp();
        return host;
    }

    /// <summary>
    /// The domain after the start-up configuration: every definition has its record, the player has
    /// "x1" and no location yet. <paramref name="dropPublishedEvents"/> drops the events the start-up
    /// published, for tests that read the events of their own steps; <paramref name="withTicker"/> makes
    /// values that read the game clock go stale every frame, as at boot.
    /// </summary>
    public static DomainHost Configured(IReadOnlyList<(string Address, string Text)>? configs = null, bool dropPublishedEvents = false, bool withTicker = false)
    {
        // A set of the test's own is a fixture for one model's edge (no biome, a location of no
        // biome, no star lock), which the game's load-time checks would refuse.
        var host = Start(new Options { Configs = configs, CheckDefinitions = configs is null });

        // The start-up's configuration without its choice of a first location, which tests make themselves.
        host.StartUp(static command => command != typeof(InitialConfigureGameplayCommand));
        host.Write(d => d.Current.PowerMultiplierKey.Value = "x1");
        if (dropPublishedEvents)
        {
            World.Default.CleanupUpdate();
            World.Default.CleanupUpdate();
        }

        if (withTicker)
        {
            Ticker.CreateTicker(host.Loop);
        }

        return host;
    }

    /// <summary>The configured domain over the default content with one collection's text replaced.</summary>
    public static DomainHost ConfiguredWith(string collection, string text) =>
        Configured(DefaultConfigsWith((collection, text)));

    /// <summary>A host over <paramref name="storage"/>, to play on from what an earlier host saved, with the location events configured.</summary>
    public static DomainHost Reloaded(InMemoryStorage storage)
    {
        var host = Start(new Options { Storage = storage });
        host.Execute(new InitialConfigureLocationEventsCommand());
        host.Execute(new InitialConfigureLocationChestsCommand());
        host.Execute(new InitialConfigureLocationCardBattlesCommand());
        host.Execute(new InitialConfigureLocationBlacksmithsCommand());
        host.Execute(new InitialConfigureLocationBlacksmithRecipesCommand());
        return host;
    }

    /// <summary>
    /// Writes the save now and returns its bytes. The envelope's salt is fixed and its time of
    /// writing is the host's clock, so that equal trees give equal bytes.
    /// </summary>
    public byte[] SaveBytes()
    {
        ((UdRoot<GameData>)UserData.Root).SaveEnvironment = new SaveEnvironment { SaltSource = static () => 1, Clock = Clock };
        UserData.SaveUserData();

        var path = Storage.Files.Single(f => f.EndsWith(UserDataStatics.UserDataFilePath, StringComparison.Ordinal));
        return Storage.GetFile(path)!;
    }

    public void SetAmount(string currency, int amount) =>
        Write(d => d.Currencies.Get(currency).Amount.Value = amount);

    public int Amount(string currency) => Data.Currencies.Get(currency).Amount.Value;

    public void AddItems(string mineral, int rank, int count) =>
        Execute(new Game.Domain.Mastery.MineralAddAmountCommand(mineral, rank, count));

    public StarLockModel Lock(string key) => Get<StarLocksModel>().Get(key);

    public void SetLockLevel(string key, int level) =>
        Write(d => d.StarLocks.Get(key).CurrentLevel.Value = level);

    public void SetMultiplier(string key) =>
        Write(d => d.Current.PowerMultiplierKey.Value = key);

    public void SetPowerLevel(string power, int level) =>
        Write(d => d.Powers.Get(power).Level.Value = level);

    /// <summary>Adds a fresh deposit of <paramref name="mineral"/> and returns its GUID.</summary>
    public string AddDeposit(string mineral, int health, string extra = "nothing")
    {
        var guid = Guid.NewGuid().ToString("D");
        Write(d =>
        {
            var record = d.AliveMinerals.Lookup.Create(guid);
            record.MineralKey.Value = mineral;
            record.Health.Value = health;
            record.MineralExtraKey.Value = extra;
        });
        return guid;
    }

    public AttackCommandResult Attack(string guid) =>
        Execute<AttackCommand, AttackCommandResult>(new AttackCommand(guid));

    /// <summary>Saves a spawned event of <paramref name="kind"/> on spawn point <paramref name="index"/>, as regeneration does; gives its GUID.</summary>
    public string Spawn(string kind, int index = 0)
    {
        var guid = Guid.NewGuid().ToString("D");
        Write(d =>
        {
            var record = d.AliveLocationEvents.Lookup.Create(guid);
            record.Index.Value = index;
            record.LocationEventKey.Value = kind;
        });
        return guid;
    }

    public void SetCards(params (string Card, int Count)[] counts) =>
        Write(d =>
        {
            foreach (var (card, count) in counts)
            {
                d.CollectibleCards.Get(card).CardsCount.Value = count;
            }
        });

    public int CardCount(string card) => Data.CollectibleCards.Get(card).CardsCount.Value;

    public IReadOnlyList<UdDrop> QueuedDrops() => Data.Drops.Lookup.OrderBy(d => d.Index).ToList();

    /// <summary>The queued drops in queue order, each with its source.</summary>
    public List<string> Queue() =>
        Data.Drops.Lookup.OrderBy(d => d.Index).Select(d => d.Drop.Text() + " from " + d.SourceType + "/" + d.SourceName + "/" + d.SourceKey).ToList();

    /// <summary>The value of a variable of the game's shared formula scope.</summary>
    public int SharedVariable(string name)
    {
        using var lifetime = new LifetimeController();
        return new FormulaInt(name).Calc(new FormulaContext<int>(lifetime.Lifetime, Get<AppSharedFormulaContext>()));
    }

    /// <summary>Moves the game clock and lets a frame pass, so values that read the clock are read afresh.</summary>
    public void Advance(TimeSpan span)
    {
        Clock.Advance(span);
        Tick();
    }

    public void SetClock(DateTimeOffset time)
    {
        Clock.Set(time);
        Tick();
    }

    /// <summary>Every weighted pick lands at <paramref name="fraction"/> of its total, until disposed; the totals are kept in <paramref name="totals"/>.</summary>
    public static IDisposable Picks(float fraction, List<float>? totals = null) =>
        EngineRandom.Use(new FakeRandom
        {
            NextFloatInRange = (min, max) =>
            {
                totals?.Add(max);
                return min + (fraction * (max - min));
            },
        });

    /// <summary>Makes the events published since the last call readable (and drops those read before).</summary>
    public static void ReadPublishedEvents() => World.Default.CleanupUpdate();

    /// <summary>The events of <typeparamref name="T"/> made readable by the last <see cref="ReadPublishedEvents"/>.</summary>
    public static List<T> Published<T>()
        where T : struct => [.. World.Default.GetEvent<T>().BatchedChanges];

    /// <summary>What <paramref name="act"/> publishes on <typeparamref name="T"/>, as the world reads it in the next frame.</summary>
    public static List<T> Published<T>(Action act)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(act);
        var channel = World.Default.GetEvent<T>();
        World.Default.CleanupUpdate();
        World.Default.CleanupUpdate();
        act();
        World.Default.CleanupUpdate();
        return [.. channel.BatchedChanges];
    }
}
