/*
 * Checks that keyed model collections follow the entries of a transactional data root. The helpers
 * Minerals and Alive build a collection over the test's root, Initialize makes models for the
 * entries already there, and later commits trigger further passes. A pass ends the models of
 * removed entries, constructs the new ones, then lists and initializes them one by one. The shared
 * journal records that order, and the static phase stack of ModelSafety is reset before and after
 * each test.
 */
using Korvane.Collections;
using Korvane.Foundation.Tests.Support;
using Korvane.Platform.Reactive;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests;

/// <summary>
/// ModelSafety keeps its phase stack in static state. xUnit does not run tests of one collection in
/// parallel, so a phase opened here cannot show up in another test of the same collection.
/// </summary>
[Collection(ModelSafetyCollection.Name)]
public sealed class KeyedModelTests : IDisposable
{
    private readonly UdRoot<TestGameData> root = TestGameData.NewRoot();
    /// <summary>
    /// Parent of the collections, listeners and computed values made in the tests; disposing it
    /// ends those still alive.
    /// </summary>
    private readonly LifetimeController owner = new();
    /// <summary>
    /// MineralModel writes its own ctor, init and end records here, and one test adds records from
    /// a listener, so a single list shows how the steps interleave.
    /// </summary>
    private readonly List<string> journal = new();

    public KeyedModelTests() => ModelSafety.Setup();

    private TestGameData Game => root.Value;

    public void Dispose()
    {
        // The owner ends first, so whatever the ending models leave on the phase stack is cleared
        // by the Setup after it.
        owner.Dispose();
        ModelSafety.Setup();
    }

    /// <summary>
    /// The default definitions cover a to d, so an entry with another key stays without a model. A
    /// test that passes its own factory also decides whether its models write to the journal.
    /// </summary>
    private MineralsModel Minerals(LookupCollection<MineralDef>? defs = null, Func<Lifetime, MineralDef, MineralData, MineralModel>? factory = null) =>
        new(owner.Lifetime, defs ?? MineralDef.Collection("a", "b", "c", "d"), Game)
        {
            Factory = factory ?? ((lt, def, data) => new MineralModel(lt, def, data, journal)),
        };

    private AliveMineralsModel Alive() =>
        new(owner.Lifetime, MineralDef.Collection("a", "b"), Game) { Factory = (lt, def, data) => new AliveMineralModel(lt, def, data) };

    /// <summary>
    /// Models are updated when the scope closes and commits, not at each write inside it, so
    /// several changes in one call reach the collection together.
    /// </summary>
    private void Commit(string id, Action change)
    {
        using (root.BeginTransactionScope(id))
        {
            change();
        }
    }

    [Fact]
    public void Entries_without_a_definition_get_no_model()
    {
        Commit("seed", () =>
        {
            Game.Minerals.Create("a");
            Game.Minerals.Create("b");
            Game.Minerals.Create("c");
        });
        var minerals = Minerals(MineralDef.Collection("a", "c"));

        minerals.Initialize();

        // The entry b exists in the data but has no definition. Lookups treat it like an unknown
        // key: Get throws, and TryGet returns false with null.
        Assert.Equal(new[] { "a", "c" }, minerals.All.Select(m => m.Data.MyKey));
        Assert.Same(Game.Minerals["c"], minerals.Get("c").Data);
        Assert.Equal("Model of type MineralModel with key 'b' not exists", Assert.Throws<InvalidOperationException>(() => minerals.Get("b")).Message);
        Assert.False(minerals.TryGet("b", out var missing));
        Assert.Null(missing);
    }

    [Fact]
    public void A_pass_constructs_every_element_inside_its_ctor_phase_before_initialising_any()
    {
        Commit("seed", () =>
        {
            Game.Minerals.Create("a");
            Game.Minerals.Create("b");
        });
        var phases = new List<ModelSafety>();
        var minerals = Minerals(factory: (lt, def, data) =>
        {
            // Captured while the factory runs, since the stack is empty again by the time the pass
            // is over and the phases are compared.
            phases.Add(ModelSafety.Stack.Peek());
            return new MineralModel(lt, def, data, journal);
        });
        minerals.ProcessEach(owner.Lifetime, m => journal.Add("seen " + m.Data.MyKey + " listed=" + minerals.ModelMap.ContainsKey(m.Data.MyKey!)));

        minerals.Initialize();

        // The order shows two loops: every constructor runs first, then each element is
        // initialized and reported before the next one. An element is already in ModelMap when its
        // listener is called, so a listener may look it up.
        Assert.Equal(new[] { "ctor a", "ctor b", "init a", "seen a listed=True", "init b", "seen b listed=True" }, journal);
        Assert.All(phases, p => Assert.Equal(new ModelSafety(ModelSafety.ActionType.ModelCtor, typeof(MineralModel)), p));
        Assert.Empty(ModelSafety.Stack);
        Assert.All(minerals.All, m => Assert.Equal(1, m.Initialized));
    }

    [Fact]
    public void Added_entries_get_their_model_at_commit()
    {
        var minerals = Minerals();
        minerals.Initialize();
        var seen = new List<string>();
        // This listener's lifetime ends before the first entry is added, so no "ended" record may
        // appear.
        var ended = new LifetimeController();
        minerals.ProcessEach(owner.Lifetime, m => seen.Add("live " + m.Data.MyKey));
        minerals.ProcessEach(ended.Lifetime, m => seen.Add("ended " + m.Data.MyKey));
        ended.Dispose();

        root.BeginTransaction("add");
        Game.Minerals.Create("a");
        // Creating the entry inside an open transaction builds nothing; lookups keep answering
        // from the last pass until the commit.
        Assert.False(minerals.TryGet("a", out _));
        Assert.Empty(minerals.All);
        root.CommitTransaction(null);

        Assert.True(minerals.TryGet("a", out var model));
        Assert.Same(model, Assert.Single(minerals.All));
        Assert.Equal(new[] { "live a" }, seen);
    }

    [Fact]
    public void Removed_and_replaced_entries_lose_their_model_and_its_lifetime()
    {
        Commit("seed", () =>
        {
            Game.Minerals.Create("a");
            Game.Minerals.Create("b");
        });
        var minerals = Minerals();
        minerals.Initialize();
        var oldA = minerals.Get("a");
        var oldB = minerals.Get("b");
        // Drops the records of the first pass, leaving just what the next commit causes.
        journal.Clear();

        Commit("change", () =>
        {
            Game.Minerals.Remove("a");
            // The key b is present before and after this commit, but with a new data object behind
            // it. A pass that compared keys alone would keep oldB bound to the removed entry.
            Game.Minerals.Remove("b");
            Game.Minerals.Create("b");
        });

        // Both endings come before the first construction, so the old and the new model of b do
        // not overlap.
        Assert.Equal(new[] { "end a", "end b", "ctor b", "init b" }, journal);
        Assert.True(oldA.Lifetime.IsDisposed);
        Assert.True(oldB.Lifetime.IsDisposed);
        Assert.False(minerals.TryGet("a", out _));
        var newB = Assert.Single(minerals.All);
        Assert.NotSame(oldB, newB);
        Assert.Same(Game.Minerals["b"], newB.Data);
        // ModelMap must point to the replacement too; an entry still holding oldB would hand out a
        // model whose lifetime is over.
        Assert.Same(newB, minerals.ModelMap["b"].Model);
        Assert.Single(minerals.ModelMap);
    }

    [Fact]
    public void Readers_of_the_values_recompute_only_after_additions_and_removals()
    {
        var minerals = Minerals();
        minerals.Initialize();
        var computations = 0;
        // The counter tells a real recomputation from a cached value, which the value of count
        // alone cannot show.
        var count = Reactive.Computed(owner.Lifetime, () =>
        {
            computations++;
            return minerals.All.Count;
        });
        Assert.Equal(0, count.Value);

        Commit("add", () => Game.Minerals.Create("a"));
        Assert.Equal(1, count.Value);

        // The key set changes, so a pass runs, but the new entry has no definition.
        Commit("no def", () => Game.Minerals.Create("zzz"));
        Commit("value only", () => Game.Minerals["a"].Level.Value = 5);
        Assert.Equal(1, count.Value);
        // One run came from the first read and one from adding a. Neither zzz, which gets no
        // model, nor the write to Level caused a third; removing a below does.
        Assert.Equal(2, computations);

        Commit("remove", () => Game.Minerals.Remove("a"));
        Assert.Equal(0, count.Value);
        Assert.Equal(3, computations);
    }

    [Fact]
    public void Lookups_by_definition_key_and_by_predicate()
    {
        var minerals = Minerals();
        minerals.Initialize();
        Commit("seed", () =>
        {
            Game.Minerals.Create("a");
            Game.Minerals.Create("b").Level.Value = 3;
            Game.Minerals.Create("c").Level.Value = 3;
        });
        var keyed = new List<string>();
        // The callback runs for the b that already exists and again for the b that replaces it in
        // the next commit, which gives the two records checked below.
        minerals.ProcessEachWithKey(owner.Lifetime, "b", m => keyed.Add(m.Data.MyKey!));
        // An empty or null key is accepted and matches nothing; a callback that ran would leave
        // its word in keyed.
        minerals.ProcessEachWithKey(owner.Lifetime, "", _ => keyed.Add("empty"));
        minerals.ProcessEachWithKey(owner.Lifetime, null, _ => keyed.Add("null"));
        Commit("more", () =>
        {
            Game.Minerals.Remove("b");
            Game.Minerals.Create("b");
            Game.Minerals.Create("d");
        });

        Assert.Equal(new[] { "b", "b" }, keyed);
        // The 3 written to b went away with its removed entry, so the match is c.
        Assert.True(minerals.TryFind(m => m.Data.Level.Value == 3, out var found));
        Assert.Equal("c", found.Data.MyKey);
        // This overload hands "d" to the predicate as an argument, so the lambda can be static and
        // needs no closure.
        Assert.True(minerals.TryFind("d", static (key, m) => m.Def.Key == key, out var byState));
        Assert.Equal("d", byState.Data.MyKey);
        Assert.False(minerals.TryFind(m => m.Data.Level.Value == 99, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Multi_instance_collections_look_up_by_guid_and_enumerate_by_definition_key_lazily()
    {
        var alive = Alive();
        alive.Initialize();
        Commit("spawn", () =>
        {
            // These entries have a guid as their key and name their definition in Key, so several
            // can share one: g1 and g3 both use a. The definition named by g4 does not exist, so
            // of four entries three get a model.
            Game.AliveMinerals.Create("g1").Key.Value = "a";
            Game.AliveMinerals.Create("g2").Key.Value = "b";
            Game.AliveMinerals.Create("g3").Key.Value = "a";
            Game.AliveMinerals.Create("g4").Key.Value = "unknown";
        });

        Assert.Equal(new[] { "g1", "g3" }, alive.EnumerateByKey("a").Select(m => m.Data.MyKey));
        Assert.Same(alive.GetByGuid("g2"), Assert.Single(alive.EnumerateByKey("b")));
        Assert.Equal("Model of type AliveMineralModel with guid 'g4' not exists", Assert.Throws<InvalidOperationException>(() => alive.GetByGuid("g4")).Message);
        Assert.Equal(3, alive.All.Count);

        // Nothing is read until the first step: a computation that only builds the query does not depend on the collection.
        var computations = 0;
        var query = Reactive.Computed(owner.Lifetime, () =>
        {
            computations++;
            // The sequence is built and dropped without taking a step from it, unlike the Count
            // below, which walks it.
            _ = alive.EnumerateByKey("a");
            return 0;
        });
        var firstStep = Reactive.Computed(owner.Lifetime, () => alive.EnumerateByKey("a").Count());
        _ = query.Value;
        Assert.Equal(2, firstStep.Value);
        // Removing g1 takes firstStep from 2 to 1. The other computation read nothing from the
        // collection, so it keeps its cached value and its count of 1.
        Commit("kill", () => Game.AliveMinerals.Remove("g1"));
        _ = query.Value;
        Assert.Equal(1, computations);
        Assert.Equal(1, firstStep.Value);
    }

    [Fact]
    public void A_failing_factory_fails_the_commit_keeps_the_removals_and_closes_its_phase()
    {
        Commit("seed", () => Game.Minerals.Create("a"));
        var fail = false;
        // The flag is read at each call, so one collection can pass its first build, fail on c
        // during the change and succeed on the retry.
        var minerals = Minerals(factory: (lt, def, data) => fail && data.MyKey == "c"
            ? throw new InvalidOperationException("broken factory")
            : new MineralModel(lt, def, data, journal));
        minerals.Initialize();
        var oldA = minerals.Get("a");
        fail = true;

        root.BeginTransaction("change");
        Game.Minerals.Remove("a");
        Game.Minerals.Create("b");
        Game.Minerals.Create("c");
        // The factory's exception comes out of CommitTransaction as it was thrown, not wrapped in
        // another one.
        Assert.Equal("broken factory", Assert.Throws<InvalidOperationException>(() => root.CommitTransaction(null)).Message);

        // The constructor phase has to be popped even when the factory throws. Left open, it would
        // make later checked model reads fail.
        Assert.Empty(ModelSafety.Stack);
        Assert.True(oldA.Lifetime.IsDisposed);
        // The removal of a stands, but b is missing although just c fails: no new element is
        // listed until all constructions of the pass have succeeded.
        Assert.Empty(minerals.All);

        // The next pass tries again.
        fail = false;
        // Adding d starts a new pass. It also picks up b and c, whose entries are in the data but
        // still have no model.
        Commit("retry", () => Game.Minerals.Create("d"));
        Assert.Equal(new[] { "b", "c", "d" }, minerals.All.Select(m => m.Data.MyKey));
    }

    [Fact]
    public void A_failing_initialize_still_lets_readers_see_the_elements_listed_before_it()
    {
        var minerals = Minerals();
        minerals.Initialize();
        var count = Reactive.Computed(owner.Lifetime, () => minerals.All.Count);
        // Reading here caches 0. The 1 at the end therefore proves that the failed commit still
        // invalidated the value.
        Assert.Equal(0, count.Value);
        // Throws after a has been listed, as listeners are called during the initialize step and
        // not during construction.
        minerals.ProcessEach(owner.Lifetime, m =>
        {
            if (m.Data.MyKey == "a")
            {
                throw new InvalidOperationException("listener");
            }
        });

        root.BeginTransaction("add");
        Game.Minerals.Create("a");
        Assert.Throws<InvalidOperationException>(() => root.CommitTransaction(null));

        Assert.Equal(1, count.Value);
    }

    [Fact]
    public void Ending_the_collection_ends_every_element_and_the_subscription()
    {
        // A child of the owner, so the collection can end while the data root and the rest of the
        // test go on.
        var lifetime = new LifetimeController(owner.Lifetime);
        var minerals = new MineralsModel(lifetime.Lifetime, MineralDef.Collection("a", "b"), Game) { Factory = (lt, def, data) => new MineralModel(lt, def, data) };
        minerals.Initialize();
        Commit("add", () => Game.Minerals.Create("a"));
        var a = minerals.Get("a");

        lifetime.Dispose();
        // The subscription ended with the lifetime, so this commit starts no pass, and b stays
        // without a model although it has a definition.
        Commit("add more", () => Game.Minerals.Create("b"));

        Assert.True(a.Lifetime.IsDisposed);
        Assert.False(minerals.TryGet("b", out _));
    }

    [Fact]
    public void A_collection_initialised_after_its_lifetime_ended_builds_once_and_never_follows()
    {
        Commit("seed", () => Game.Minerals.Create("a"));
        var ended = new LifetimeController();
        ended.Dispose();
        var minerals = new MineralsModel(ended.Lifetime, MineralDef.Collection("a", "b"), Game) { Factory = (lt, def, data) => new MineralModel(lt, def, data) };

        // The first pass runs even under an ended lifetime: a gets a model, but one that is
        // disposed from the start. No subscription remains, so b, committed later, is not picked
        // up.
        minerals.Initialize();
        Commit("add", () => Game.Minerals.Create("b"));

        Assert.True(minerals.Get("a").Lifetime.IsDisposed);
        Assert.False(minerals.TryGet("b", out _));
    }

    [Fact]
    public void A_collection_without_its_factory_says_so()
    {
        // The entry a has a definition, so Initialize has an element to build and needs the
        // factory that this collection was not given.
        Commit("seed", () => Game.Minerals.Create("a"));
        var minerals = new MineralsModel(owner.Lifetime, MineralDef.Collection("a"), Game);

        Assert.Equal("The element factory of MineralsModel is not injected", Assert.Throws<InvalidOperationException>(minerals.Initialize).Message);
    }
}
