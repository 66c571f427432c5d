/*
 * Pins how AssetLoadUtils.LoadSceneAsync turns an asset key into an open scene. It first queries
 * the catalogue for the key and goes on only with exactly one location, then loads that scene and
 * fails the task if the load fails. Most tests use an in-memory catalogue that records queries and
 * loads and can be told to fail either. The last one wraps it in a SceneLoadingAssetSystem, so
 * that a parsed document becomes live objects in a SceneManager.
 */
using System.Text;
using Korvane.Platform.Assets;
using Korvane.Platform.Scene;
using Korvane.Utilities;
using Xunit;

namespace Korvane.Foundation.Tests.Utilities;

public class LoadSceneTests
{
    [Fact]
    public async Task A_key_opens_its_one_scene_with_the_mode_activated_at_priority_100()
    {
        var assets = new InMemoryAssetCatalogue().AddScene("scenes/Services").AddScene("scenes/forest");
        await AssetLoadUtils.LoadSceneAsync(assets, "scenes/Services");
        await AssetLoadUtils.LoadSceneAsync(assets, "scenes/forest", SceneLoadMode.Additive);

        Assert.Equal(new[]
        {
            new LoadedScene("scenes/Services", SceneLoadMode.Single, true, 100),
            new LoadedScene("scenes/forest", SceneLoadMode.Additive, true, 100),
        }, assets.LoadedScenes);
        // The query carries no type filter, so an asset that is not a scene is still found and is
        // turned down only by the load.
        Assert.Equal(("scenes/forest", (Type?)null), assets.Queries[^1]);
    }

    [Theory]
    [InlineData("scenes/none")]
    [InlineData("Locations")] // a label holding two scenes
    public async Task A_key_without_exactly_one_location_fails_before_anything_loads(string key)
    {
        // Both scenes carry the label, so "Locations" finds two places and "scenes/none" finds
        // none; either count ends in the same error.
        var assets = new InMemoryAssetCatalogue().AddScene("scenes/a", "Locations").AddScene("scenes/b", "Locations");
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => AssetLoadUtils.LoadSceneAsync(assets, key));
        Assert.Equal("Failed to load scene '" + key + "'", error.Message);
        Assert.Empty(assets.LoadedScenes);
    }

    [Fact]
    public async Task A_failed_query_or_a_failed_load_fails_the_task()
    {
        var assets = new InMemoryAssetCatalogue().AddScene("scenes/a").AddText("scenes/text", "not a scene");
        assets.FailingQueries.Add("scenes/a");
        Assert.Equal("Failed to load scene 'scenes/a'", (await Assert.ThrowsAsync<InvalidOperationException>(() => AssetLoadUtils.LoadSceneAsync(assets, "scenes/a"))).Message);
        assets.FailingQueries.Clear();
        // With the query working again the failure moves to the second stage, whose message is a
        // fixed text without the key.
        assets.FailingScenes.Add("scenes/a");
        Assert.Equal("LoadSceneAsync failed", (await Assert.ThrowsAsync<InvalidOperationException>(() => AssetLoadUtils.LoadSceneAsync(assets, "scenes/a"))).Message);
        // The text asset has exactly one location, so it passes the query and fails in the load.
        Assert.Equal("LoadSceneAsync failed", (await Assert.ThrowsAsync<InvalidOperationException>(() => AssetLoadUtils.LoadSceneAsync(assets, "scenes/text"))).Message);
    }

    [Fact]
    public async Task A_scene_file_opened_by_key_builds_its_objects()
    {
        // An empty component registry is enough, because the objects in this document list no
        // components.
        var document = SceneDocument.ParseScene("scenes/forest", Encoding.UTF8.GetBytes("""{ "format": "scene/1", "objects": [ { "name": "Ground" }, { "name": "Finish" } ] }"""), new ComponentRegistry());
        var scenes = new SceneManager();
        var assets = new SceneLoadingAssetSystem(new InMemoryAssetCatalogue().Add("scenes/forest", document), scenes);

        await AssetLoadUtils.LoadSceneAsync(assets, "scenes/forest");

        Assert.Equal("scenes/forest", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Ground", "Finish" }, scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.True(scenes.ActiveScene.RootObjects[0].IsLive);
    }
}
