/*
 * Runs one long scenario per location key, in named steps that build on each other.
 * DefaultLocation opens the domain and the engine over one shared World; the test then saves the
 * location's records, loads its scene, checks spawn points, paths and goals, and only then raises
 * the scene-loaded event that fills the scene with deposits, events and the hero. The records must
 * exist before that event is handled, and the last checks read what the simulation made of them.
 */
using System.Numerics;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Progression;
using Game.ECS.Core;
using Game.ECS.Input;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Install;
using Korvane.Modules.Ecs;
using Korvane.Platform.Ecs;
using Korvane.Platform.Engine;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;
using Korvane.Utilities;
using Xunit;

namespace Game.ECS.Tests.Location;

/// <summary>
/// The eight locations of the default content, each loaded from the game's own catalogue with its
/// own systems installer, populated as after a scene load from the saved records that regeneration
/// writes, and walked on its walkable area: every spawn point gets its deposit or event, and the
/// hero can reach each of them and the finish from where it starts.
/// </summary>
public sealed class DefaultLocationsTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<string> Locations => new()
    {
        "pine_grove_1", "pine_grove_2", "pine_grove_3", "desert_1", "desert_2", "snow_peak_1", "snow_peak_2", "ruins_1",
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_location_is_populated_at_every_spawn_point_and_each_one_and_the_finish_are_reachable(string key)
    {
        using var game = DefaultLocation.Open();
        var location = game.Domain.Get<LocationsModel>().AllLocations.Single(l => l.Key == key);
        // Started once the game is open, so the final check covers what is logged from the
        // regeneration on.
        using var errors = CaptureErrors.Start();

        Step("regenerate the location as the move to it does", () =>
        {
            // The command takes no location, so the current one has to be set before it runs.
            game.Domain.Write(d => d.Current.Location.Value = key);
            game.Domain.Execute(new ReGenerateLocationCommand());

            // Events whose kind is not available yet get no record; save one by hand so that every
            // event spawn point of the scene is tried.
            game.SaveMissingEvents(location.LocationEvents);
        });

        Step("load its scene from the catalogue", () => game.Load(location.Scene));

        Step("the scene has one spawn point per slot of the location", () =>
        {
            // The indices come back sorted, so comparing them with 0 to count - 1 finds gaps as
            // well as duplicates: for three slots, 0, 1, 1 fails.
            Assert.Equal(Enumerable.Range(0, location.Minerals.Count), game.Indices<MineralSpawnPointComponent>(c => c.index));
            Assert.Equal(Enumerable.Range(0, location.LocationEvents.Count), game.Indices<LocationEventSpawnPointComponent>(c => c.index));
        });

        // Taken before the location is populated; it is the start of every path below and the
        // place where the hero is expected at the end.
        var destination = game.Root("PlayerDestination").Position;
        var area = SceneNavigation.AreaOf(game.Scenes.ActiveScene) ?? throw new InvalidOperationException("no walkable area");
        // FindPath writes the corners of its path here, and the check after it reads the last one
        // as the path's end.
        var corners = new List<Vector3>();
        Step("the hero can walk to every deposit and event", () =>
        {
            foreach (var point in game.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Spawns").Children)
            {
                Assert.True(area.FindPath(destination, point.Position, corners, endReach: 1.5f), $"no way to {point.Name} at {point.Position}");
                // The point is brought down to height 0 so that its own height does not count. For
                // a point 1.2 up and a path ending 1 away on ground at height 0, the distance is
                // 1; with the height kept it would be about 1.56 and fail.
                Assert.True(Vector3.Distance(corners[^1], point.Position with { Y = 0 }) < 1.5f, $"{point.Name} stands off the walkable ground");
            }
        });

        Step("the hero can walk into the finish", () =>
        {
            var finish = game.Root("Finish");
            Assert.True(game.Has<LocationFinishTriggerComponent>(finish));
            Assert.True(area.FindPath(destination, finish.Position with { Y = 0 }, corners, endReach: 1f), "no way to the finish");
        });

        Step("auto-move has a goal at every spawn point and at the finish", () =>
        {
            var goals = game.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Interest").Children.Select(o => o.Position).ToList();
            foreach (var point in game.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Spawns").Children)
            {
                Assert.Contains(goals, g => Vector3.Distance(g, point.Position) < 1f);
            }

            // One goal must lie further along z than the finish, so that walking to it does not
            // end short of the finish.
            Assert.Contains(goals, g => g.Z > game.Root("Finish").Position.Z);
        });

        Step("populate it as after the load", () =>
        {
            // The event becomes readable only in the next frame, so the location stays unpopulated
            // until the steps below run.
            game.World.GetEvent<SceneLoadedEventData>().NextFrame(default);
            game.Step(2);
        });

        Step("every deposit stands on its spawn point", () =>
        {
            var deposits = game.All<MineralAspect>();
            // The count comes first, because the loop alone would pass with no deposits at all.
            Assert.Equal(location.Minerals.Count, deposits.Count);
            foreach (var deposit in deposits)
            {
                // The record's index ties three things together: for index 2, the family must be
                // Minerals[2] and the position that of MineralSP_2.
                var model = deposit.Mineral.model;
                Assert.Equal(location.Minerals[model.Index], model.Family.Key);
                Assert.Equal(game.SpawnPoint("MineralSP_" + model.Index), deposit.Position.position);
            }
        });

        Step("every event stands on its spawn point", () =>
        {
            var events = game.All<LocationEventAspect>();
            // Matches the full slot count only because SaveMissingEvents filled the slots that
            // regeneration left without a record.
            Assert.Equal(location.LocationEvents.Count, events.Count);
            foreach (var locationEvent in events)
            {
                var model = locationEvent.LocationEvent.model;
                Assert.Equal(location.LocationEvents[model.Index], model.Family.Key);
                Assert.Equal(game.SpawnPoint("EventSP_" + model.Index), locationEvent.Position.position);
            }
        });

        Step("the hero is at the player destination", () =>
            Assert.Equal(destination, Assert.Single(game.Scenes.ActiveScene.RootObjects, o => o.Name == "Hero").Position));

        Step("nothing was logged as an error", () => Assert.Empty(errors.Lines));
    }

    /// <summary>
    /// Puts the step's name in front of the failure message, since a bare assertion would not tell
    /// which part of the scenario broke. The cause is kept as the inner exception, and the rethrow
    /// ends the test, so later steps never run on a half-prepared location.
    /// </summary>
    private static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException("step '" + name + "' failed: " + e.Message, e);
        }
    }

    /// <summary>The game's content and world as the game opens them, over the installed domain: the scene's installer builds the whole simulation.</summary>
    private sealed class DefaultLocation : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the manager that was
        /// the default before the constructor replaces it.
        /// </summary>
        private readonly SceneManager previousScenes = SceneManager.Default;

        private DefaultLocation()
        {
            // The engine comes after the domain: its frame loop is the one that awaits come back to.
            World = new World("Default locations");
            // The modules need the World and a way to templates before the engine exists. The
            // World is therefore created first and handed to both sides, while the templates get a
            // function that reads Engine only when one is asked for; asking before the engine is
            // assigned would fail.
            Domain = DomainHost.Start(new DomainHost.Options
            {
                Modules =
                [
                    ScriptableModuleFactory.Service(new TemplateCache(new CatalogueTemplates(() => Engine!))),
                    new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
                    new EcsSystemsBinderModule([typeof(SimulationInstaller).Assembly], World),
                    new JoystickInputModule(),
                ],
            });
            Domain.StartUp();
            Engine = EngineHost.FromContentFolder(ContentFolder, CoreComponentTypes.Register(new ComponentRegistry()), World);
            // The default is static, so code that looks it up gets this engine's scenes until
            // Dispose puts the previous manager back.
            SceneManager.Default = Engine.Scenes;
            Korvane.Ticker.CreateTicker(Engine.Loop);
        }

        public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

        public World World { get; }

        public EngineHost Engine { get; }

        public DomainHost Domain { get; }

        public SceneManager Scenes => Engine.Scenes;

        public static DefaultLocation Open() => new();

        public void Load(string address)
        {
            // The load advances only while frames are stepped, so it cannot simply be waited for.
            var load = AssetLoadUtils.LoadSceneAsync(Engine.Assets, address);
            Assert.True(Engine.StepUntil(() => load.IsCompleted, deltaSeconds: Dt), "the scene did not load");
            // Completed can also mean failed; this rethrows the load's own exception.
            load.GetAwaiter().GetResult();
        }

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Engine.Step(Dt);
            }
        }

        /// <summary>
        /// Creates one record for each slot index that has none: with three slots and records for 0
        /// and 2, only slot 1 gets a new one. Existing records stay as they are.
        /// </summary>
        public void SaveMissingEvents(IReadOnlyList<string> slots)
        {
            var saved = Domain.Get<AliveLocationEventsModel>().AllValues.Select(e => e.Index).ToHashSet();
            Domain.Write(d =>
            {
                for (var i = 0; i < slots.Count; i++)
                {
                    if (!saved.Contains(i))
                    {
                        var record = d.AliveLocationEvents.Lookup.Create(Guid.NewGuid().ToString("D"));
                        record.LocationEventKey.Value = slots[i];
                        record.Index.Value = i;
                    }
                }
            });
        }

        /// <summary>
        /// Throws unless exactly one root has the name, so a missing or doubled object fails the
        /// step that asks for it.
        /// </summary>
        public SceneObject Root(string name) => Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

        public Vector3 SpawnPoint(string name) => Root("Spawns").Children.Single(o => o.Name == name).Position;

        /// <summary>
        /// An object without an entity counts as not having the component.
        /// </summary>
        public bool Has<T>(SceneObject obj)
            where T : struct => EntityProvider.TryGetEntity(obj, out var entity) && World.GetStash<T>().Has(entity);

        public List<int> Indices<T>(Func<T, int> index)
            where T : struct
        {
            var stash = World.GetStash<T>();
            var found = new List<int>();
            foreach (var entity in World.Filter.With<T>().Build())
            {
                found.Add(index(stash.Get(entity)));
            }

            // The filter promises no slot order, so the list is sorted to be comparable with a
            // range; duplicates are kept.
            found.Sort();
            return found;
        }

        /// <summary>
        /// The filter is extended with the aspect's own requirements, so the factory is asked only
        /// for entities that match it.
        /// </summary>
        public List<T> All<T>()
            where T : struct, IAspect, IFilterExtension
        {
            var factory = WorldAspects.Factory<T>(World);
            var found = new List<T>();
            foreach (var entity in World.Filter.Extend<T>().Build())
            {
                found.Add(factory.Get(entity));
            }

            return found;
        }

        public void Dispose()
        {
            // The static default is restored before the engine that owns the current manager goes
            // away; then the engine and the domain are disposed in the reverse of their creation
            // order.
            SceneManager.Default = previousScenes;
            Engine.Dispose();
            Domain.Dispose();
        }
    }

    /// <summary>The world's templates read from the catalogue by address, as the game's cache hands them out.</summary>
    private sealed class CatalogueTemplates(Func<EngineHost> engine) : ICache<SceneObject>
    {
        /// <summary>
        /// The engine is looked up on each call, because it does not exist yet when this object is
        /// built.
        /// </summary>
        public SceneObject Get(string path) => engine().Template(path);
    }
}
