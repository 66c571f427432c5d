/*
 * Tests how scene files become running scenes, in three layers: SceneDocument parses JSON into a
 * document or a detached template, SceneManager builds documents into scenes and decides which
 * stay open, and SceneLoadingAssetSystem does the same from a content folder by address. The Speed
 * component, the registry and the Forest text are shared by these layers and by other tests. Order
 * is followed through a journal, a list of strings that the components append to and the tests
 * compare whole.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Platform.Tests.Reactive;
using Xunit;

namespace Platform.Tests.Scene;

/// <summary>
/// Two plain values to bind from a file, plus an optional journal of lifecycle callbacks. Awake is
/// not recorded, so a journal filled by this component shows enabling, disabling and destruction
/// and nothing else.
/// </summary>
public sealed class Speed : Component
{
    public float Value { get; set; }

    public string Label { get; set; } = string.Empty;

    /// <summary>
    /// Null switches recording off: the callbacks below use "?." and then do nothing.
    /// </summary>
    public List<string>? Journal { get; set; }

    protected override void OnEnable() => Journal?.Add(Label + ":OnEnable");

    protected override void OnDisable() => Journal?.Add(Label + ":OnDisable");

    protected override void OnDestroy() => Journal?.Add(Label + ":OnDestroy");
}

public class SceneDocumentTests
{
    /// <summary>
    /// The journal is captured by the binder, so all Speed components built through one registry
    /// write to the same list in the order they are called. A field missing from the file gets the
    /// fallback given here: value 1 and an empty label. Recorder is known to files as "Marker" and
    /// has no binder.
    /// </summary>
    internal static ComponentRegistry Registry(List<string>? journal = null) => new ComponentRegistry()
        .Register<Speed>("Speed", (c, f) =>
        {
            c.Value = f.GetFloat("value", 1);
            c.Label = f.GetString("label", "");
            c.Journal = journal;
        })
        .Register<Recorder>("Marker");

    /// <summary>
    /// The leading comment and the trailing commas are not strict JSON; they are part of the test,
    /// because the reader has to accept them. Changing names, order or numbers here also affects
    /// the asset system test, which writes this text to disk and counts two root objects.
    /// </summary>
    internal const string Forest = """
        // objects in file order, depth first
        {
          "format": "scene/1",
          "address": "scenes/forest",
          "objects": [
            { "name": "Ground", "tag": "floor", "position": [0, -1, 0], "scale": [14, 1, 92] },
            { "name": "Spawn", "position": [2.5, 0, 10], "rotation": [0, 90, 0],
              "components": [ { "type": "Speed", "value": 3.5, "label": "spawn" }, { "type": "Marker" } ],
              "children": [ { "name": "EMIT", "active": false, "position": [0, 0, 1],
                              "components": [ { "type": "Speed", "label": "emit" } ] } ] },
          ],
        }
        """;

    /// <summary>
    /// Follows the Forest text into a built scene: roots in file order, placement, bound fields,
    /// and an inactive child that can still be found and read.
    /// </summary>
    [Fact]
    public void A_scene_file_builds_its_objects_with_placement_and_bound_components()
    {
        var document = SceneDocument.ParseScene("scenes/forest", Encoding.UTF8.GetBytes(Forest), Registry());
        var scenes = new SceneManager();
        var scene = scenes.LoadScene("scenes/forest", document);

        Assert.Equal(new[] { "Ground", "Spawn" }, scene.RootObjects.Select(o => o.Name));
        var ground = scene.RootObjects[0];
        Assert.Equal(("floor", new Vector3(0, -1, 0), new Vector3(14, 1, 92)), (ground.Tag, ground.Position, ground.LocalScale));
        var spawn = scene.RootObjects[1];
        Assert.Equal(3.5f, spawn.GetComponent<Speed>()!.Value);
        Assert.NotNull(spawn.GetComponent<Recorder>());
        var emit = spawn.FindChild("EMIT")!;
        Assert.False(emit.ActiveSelf);
        // EMIT writes a label but no value, so this is the binder's fallback of 1.
        Assert.Equal(1f, emit.GetComponent<Speed>()!.Value);
        // Spawn stands at (2.5, 0, 10) with a yaw of 90°, which turns EMIT's local offset (0, 0,
        // 1) into (1, 0, 0). The sum is (3.5, 0, 10), compared with a tolerance because of float
        // rounding.
        Assert.True(Vector3.Distance(new Vector3(3.5f, 0, 10), emit.Position) < 1e-4f);

        // Each build makes fresh objects.
        var again = scenes.LoadScene("scenes/forest", document, SceneLoadMode.Additive);
        Assert.NotSame(spawn.GetComponent<Speed>(), again.RootObjects[1].GetComponent<Speed>());
    }

    /// <summary>
    /// Parsing a template gives a real object tree at once, but one that belongs to no scene and is
    /// not live.
    /// </summary>
    [Fact]
    public void A_template_file_reads_into_a_detached_object()
    {
        const string text = """{ "format": "template/1", "address": "templates/fx", "object": { "name": "fx", "children": [ { "name": "EMIT" } ] } }""";
        var template = SceneDocument.ParseTemplate("templates/fx", Encoding.UTF8.GetBytes(text), Registry());
        Assert.Null(template.Scene);
        Assert.False(template.IsLive);
        Assert.NotNull(template.FindChild("EMIT"));
    }

    /// <summary>
    /// Each message leads to the fault step by step: file name, index in the list, the object's
    /// name if it has one, then the component and field. The child case has two faults, no name and
    /// a position of two numbers, and the missing name is the one reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }""", "s: objects[0] ('a').components[0] ('Nope'): unknown component type")]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "components": [ { "type": "Speed", "speed": 2 } ] } ] }""", "s: objects[0] ('a').components[0] ('Speed'): unknown field 'speed'")]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "components": [ { "type": "Speed", "value": "fast" } ] } ] }""", "s: objects[0] ('a').components[0] ('Speed'): field 'value' must be a finite number")]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "children": [ { "position": [1, 2] } ] } ] }""", "s: objects[0] ('a').children[0]: \"name\" is missing")]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "position": [1, 2] } ] }""", "s: objects[0] ('a').position must be an array of three numbers")]
    [InlineData("""{ "format": "scene/1", "objects": [ { "name": "a", "colour": 1 } ] }""", "s: objects[0] ('a'): unknown key 'colour'")]
    [InlineData("""{ "format": "scene/2", "objects": [] }""", "s: \"format\" must be \"scene/1\"")]
    [InlineData("""{ "format": "scene/1", "objects": [ }""", "s: not valid JSON")]
    public void Malformed_scene_files_are_refused_naming_the_place(string text, string message)
    {
        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("s", Encoding.UTF8.GetBytes(text), Registry()));
        // Compares the start of the message alone, which leaves room for further detail after it,
        // such as what the JSON parser had to say.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}

public class SceneManagerTests
{
    /// <summary>
    /// Two open scenes and one persistent object are set up so that the journal can show the order
    /// across scenes: all old components are disabled before the first is destroyed, and the new
    /// scene is enabled after that.
    /// </summary>
    [Fact]
    public void A_single_load_disables_all_then_destroys_then_enables_the_new_scene_while_additive_adds()
    {
        var journal = new List<string>();
        // The registry gets the same journal as the components made by hand below, which puts the
        // old scenes and the new one on one timeline.
        var document = SceneDocument.ParseScene("f", Encoding.UTF8.GetBytes("""
            { "format": "scene/1", "objects": [ { "name": "n", "components": [ { "type": "Speed", "label": "new" } ] } ] }
            """), SceneDocumentTests.Registry(journal));
        var scenes = new SceneManager();
        var first = scenes.ActiveScene;
        new SceneObject("a", first).AddComponent(new Speed { Label = "a", Journal = journal });
        var extra = scenes.CreateScene("extra");
        new SceneObject("b", extra).AddComponent(new Speed { Label = "b", Journal = journal });
        var kept = new SceneObject("kept", first);
        kept.AddComponent(new Speed { Label = "kept", Journal = journal });
        // Moves the object out of the first scene into the persistent one, so closing the first
        // scene does not reach it.
        scenes.DontDestroyOnLoad(kept);
        // Setting up live components has already written OnEnable entries; without this they would
        // stand in front of the expected sequence.
        journal.Clear();

        var loaded = scenes.LoadScene("next", document);

        // No entry for "kept" appears: the load neither disables nor destroys it, nor enables it a
        // second time.
        Assert.Equal(new[] { "a:OnDisable", "b:OnDisable", "a:OnDestroy", "b:OnDestroy", "new:OnEnable" }, journal);
        Assert.Same(loaded, scenes.ActiveScene);
        // A whole-list comparison: both old scenes are gone from it, and the persistent scene is
        // not listed although it holds a live object.
        Assert.Equal(new[] { loaded }, scenes.Scenes);
        Assert.True(first.IsClosed && extra.IsClosed);
        Assert.True(kept.IsLive);
        Assert.Same(scenes.PersistentScene, kept.Scene);
        // A closed scene takes no new objects, so code that held on to it gets an exception
        // instead of an object nobody runs.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late", first));

        var added = scenes.LoadScene("next", document, SceneLoadMode.Additive);
        Assert.Same(loaded, scenes.ActiveScene);
        Assert.Equal(new[] { loaded, added }, scenes.Scenes);

        // Unloading the active scene must not leave the manager without one; the role passes to
        // the scene that is still loaded.
        scenes.UnloadScene(loaded);
        Assert.Same(added, scenes.ActiveScene);
    }

    /// <summary>
    /// With activateOnLoad false the objects are built but stay asleep, and the old scene remains
    /// open even in Single mode. Both the waking and the closing of the old scene wait for
    /// ActivateScene.
    /// </summary>
    [Fact]
    public void A_scene_loaded_without_activation_has_no_live_object_until_activated()
    {
        var document = SceneDocument.ParseScene("f", Encoding.UTF8.GetBytes("""{ "format": "scene/1", "objects": [ { "name": "n" } ] }"""), SceneDocumentTests.Registry());
        var scenes = new SceneManager();
        var old = scenes.ActiveScene;
        var scene = scenes.LoadScene("held", document, SceneLoadMode.Single, activateOnLoad: false);
        Assert.False(scene.RootObjects[0].IsLive);
        Assert.False(old.IsClosed);
        scenes.ActivateScene(scene);
        Assert.True(scene.RootObjects[0].IsLive);
        Assert.True(old.IsClosed);
        Assert.Same(scene, scenes.ActiveScene);
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the test captures log output and checks what was written.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public class SceneLoadingAssetSystemTests
{
    [Fact]
    public async Task Scene_files_from_a_content_folder_build_in_the_scene_manager_and_broken_ones_fail_with_a_log_line()
    {
        using var folder = new TestFolder(nameof(Scene_files_from_a_content_folder_build_in_the_scene_manager_and_broken_ones_fail_with_a_log_line));
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The four entries cover different routes: a good scene file, one with an unknown
        // component, a scene that has no file at all, and a template that is also reachable by
        // label.
        File.WriteAllText(Path.Combine(root, "catalogue.json"), """
            { "assets": [
              { "address": "scenes/forest", "file": "scenes/forest.scene.json", "kind": "scenefile" },
              { "address": "scenes/broken", "file": "scenes/broken.scene.json", "kind": "scenefile" },
              { "address": "scenes/Empty", "kind": "scene" },
              { "address": "templates/fx", "file": "scenes/fx.template.json", "kind": "template", "labels": ["Templates"] },
            ] }
            """);
        File.WriteAllText(Path.Combine(root, "scenes", "forest.scene.json"), SceneDocumentTests.Forest);
        File.WriteAllText(Path.Combine(root, "scenes", "broken.scene.json"), """{ "format": "scene/1", "objects": [ { "name": "x", "components": [ { "type": "Ghost" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "fx.template.json"), """{ "format": "template/1", "object": { "name": "fx" } }""");
        var kinds = AssetKindRegistry.CreateDefault();
        // The kinds are registered with the test component registry before the catalogue is opened
        // with them. "Speed" and "Marker" are known to that registry; "Ghost" is not, which is
        // what makes the broken file fail.
        SceneAssets.RegisterKinds(kinds, SceneDocumentTests.Registry());
        var scenes = new SceneManager();
        var assets = new SceneLoadingAssetSystem(FolderAssetCatalogue.Open(root, kinds), scenes);

        // Single() also checks that the address gives exactly one location, since it throws for
        // none or several.
        var forest = assets.LoadResourceLocations("scenes/forest", null).Value!.Single();
        Assert.True(await assets.LoadSceneAsync(forest, SceneLoadMode.Single, true, 100));
        Assert.Equal("scenes/forest", scenes.ActiveScene.Name);
        // Counts roots only: Ground and Spawn. EMIT is a child of Spawn and is not included.
        Assert.Equal(2, scenes.ActiveScene.RootObjects.Count);

        var empty = assets.LoadResourceLocations("scenes/Empty", null).Value!.Single();
        Assert.True(await assets.LoadSceneAsync(empty, SceneLoadMode.Additive, true, 100));
        Assert.Equal(new[] { "scenes/forest", "scenes/Empty" }, assets.LoadedScenes.Select(s => s.Address));

        // Attached just before the load that should fail, so entries from the earlier loads do not
        // mix in. It stays attached until the method ends.
        using var log = CaptureLogSink.Attach();
        var broken = assets.LoadResourceLocations("scenes/broken", null).Value!.Single();
        // The failure comes back as false, not as an exception, and the reason goes to the log
        // with the address. The load asks for Single mode, which closes the open scenes when it
        // succeeds, so the check on Scenes[0] below shows that the file is rejected before that
        // happens.
        Assert.False(await assets.LoadSceneAsync(broken, SceneLoadMode.Single, true, 100));
        Assert.Contains(log.Errors, e => e.Contains("scenes/broken", StringComparison.Ordinal) && e.Contains("unknown component type", StringComparison.Ordinal));
        Assert.Equal("scenes/forest", scenes.Scenes[0].Name); // nothing was unloaded

        // Looks up by the label "Templates" instead of an address, narrowed to the SceneObject
        // type.
        var template = assets.LoadResourceLocations("Templates", typeof(SceneObject)).Value!.Single();
        var fx = (SceneObject)assets.Load(template, typeof(SceneObject)).Value!;
        Assert.Equal("fx", fx.Name);
        // A template loaded as an asset stays detached, just like one parsed directly.
        Assert.Null(fx.Scene);
    }
}
