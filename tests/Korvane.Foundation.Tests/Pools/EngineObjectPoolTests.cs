/*
 * Exercises EngineObjectPool, which hands out copies of a template scene object and takes them
 * back for reuse. Instantiate finds or makes the template's pool and marks the copy with a PoolID;
 * Destroy uses that mark to return the copy, and sets it to 0 while the copy is idle. The tests
 * cover reuse order, repeated release, objects or pools destroyed from outside, scene changes and
 * missing templates. Captured log entries show which releases are reported and which pass
 * silently.
 */
using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Pools;
using Xunit;

namespace Korvane.Foundation.Tests.Pools;

/// <summary>
/// The pool map and the default scene manager are process-wide: each test starts both afresh and
/// puts the scene manager back, inside the collection that runs alone.
/// </summary>
public sealed class EngineObjectPoolTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Field initializers run in the order written, so this keeps the old manager before the
    /// constructor replaces it.
    /// </summary>
    private readonly SceneManager previousScenes = SceneManager.Default;
    private readonly SceneManager scenes = new();
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    public EngineObjectPoolTests()
    {
        SceneManager.Default = scenes;
        // Forgets pools left in the static map by earlier work, so counts and identities start
        // from nothing.
        EngineObjectPool.Initialize();
    }

    /// <summary>
    /// Log capture ends first, so the cleanup is not recorded, and the process scope, which was
    /// opened first, closes last.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        EngineObjectPool.Initialize();
        SceneManager.Default = previousScenes;
        processScope.Dispose();
    }

    /// <summary>
    /// A lazy query over the live log: it reads the entries anew at each use, so a Clear takes
    /// effect. The prefix filter leaves out messages from other sources.
    /// </summary>
    private IEnumerable<string> PoolMessages => log.Entries.Where(e => e.Condition.StartsWith("[EngineObjectPool]", StringComparison.Ordinal)).Select(e => e.Level + " " + e.Condition);

    /// <summary>
    /// The template belongs to no scene, and its EMIT child lets a test see that copies include
    /// children.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = new SceneObject(name);
        _ = new SceneObject("EMIT", template);
        return template;
    }

    [Fact]
    public void Instances_of_one_template_share_one_pool_object_and_other_templates_get_their_own()
    {
        var hit = Template("hit");
        var coin = Template("coin");
        var a = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        var b = EngineObjectPool.Instantiate(hit, Vector3.One, Quaternion.Identity);
        EngineObjectPool.Instantiate(coin, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Same(EngineObjectPool.GetPool(hit), EngineObjectPool.GetPool(hit));
        Assert.NotSame(EngineObjectPool.GetPool(hit), EngineObjectPool.GetPool(coin));
        // Three instances but two templates, so the scene holds two pool objects.
        Assert.Equal(2, scenes.ActiveScene.RootObjects.Count(o => o.Name == "Pool"));
        Assert.Equal(hit.InstanceId, a.GetComponent<PoolID>()!.TemplateInstanceID);
        Assert.NotNull(a.FindChild("EMIT"));
        Assert.Null(hit.Scene); // the template itself stays detached
    }

    [Fact]
    public void A_released_instance_is_reused_last_in_first_out_reparented_moved_and_activated()
    {
        var hit = Template("hit");
        // The holder is moved off the origin, so the position check below fails if the pool sets a
        // local position instead of a world one.
        var holder = new SceneObject("holder", scenes.ActiveScene) { LocalPosition = new Vector3(0, 10, 0) };
        var first = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        var second = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        EngineObjectPool.Destroy(first);
        // Released last, so this one must come back first.
        EngineObjectPool.Destroy(second);

        var pool = EngineObjectPool.GetPool(hit);
        Assert.Same(pool.SceneObject, second.Parent);
        Assert.False(second.ActiveSelf);
        // Identity 0 marks an idle instance, and taking it out again restores the template's id.
        Assert.Equal(0, second.GetComponent<PoolID>()!.TemplateInstanceID);
        Assert.Equal(2, pool.IdleCount);

        var rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        var reused = EngineObjectPool.Instantiate(hit, new Vector3(3, 4, 5), rotation, holder);
        Assert.Same(second, reused);
        Assert.Same(holder, reused.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), reused.Position) < 1e-4f);
        // A dot product near 1 means nearly the same rotation, which allows for float error in the
        // conversion through the parent.
        Assert.True(Quaternion.Dot(rotation, reused.Rotation) > 0.9999f);
        Assert.True(reused.ActiveSelf && reused.IsLive);
        Assert.Equal(hit.InstanceId, reused.GetComponent<PoolID>()!.TemplateInstanceID);
        Assert.Same(first, EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity));
        Assert.Empty(PoolMessages);
    }

    [Fact]
    public void A_second_release_is_ignored_and_a_release_without_deactivation_keeps_the_instance_active()
    {
        var hit = Template("hit");
        var instance = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        EngineObjectPool.Destroy(instance, deactivate: false);
        EngineObjectPool.Destroy(instance, deactivate: false);
        // This third call asks for deactivation, but the instance is already idle, so it is
        // ignored and the instance stays active.
        EngineObjectPool.Destroy(instance);

        var pool = EngineObjectPool.GetPool(hit);
        // The count stays at 1; a duplicate entry could hand the same object to two callers.
        Assert.Equal(1, pool.IdleCount);
        Assert.True(instance.ActiveSelf);
        Assert.Same(pool.SceneObject, instance.Parent);
        Assert.Empty(PoolMessages);
    }

    [Fact]
    public void Idle_instances_destroyed_elsewhere_are_skipped_for_the_next_idle_one_or_a_new_copy()
    {
        var hit = Template("hit");
        var a = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        var b = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        EngineObjectPool.Destroy(a);
        EngineObjectPool.Destroy(b);
        // b was released last and would be next, so destroying it outside the pool forces the pool
        // to skip it and return a.
        SceneObject.Destroy(b);

        Assert.Same(a, EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity));
        EngineObjectPool.Destroy(a);
        SceneObject.Destroy(a);
        var fresh = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        // No idle entry is left: those of the destroyed objects were dropped while searching.
        Assert.Equal(0, EngineObjectPool.GetPool(hit).IdleCount);
    }

    [Fact]
    public void After_the_pools_scene_closes_a_fresh_pool_and_a_fresh_instance_are_made()
    {
        var hit = Template("hit");
        var old = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        EngineObjectPool.Destroy(old);
        // Held past the scene change, so that the old pool component can still be questioned after
        // its object is gone.
        var oldPool = EngineObjectPool.GetPool(hit);

        // Loading closes the scene that holds the pool and its idle instance. The template is in
        // no scene, so it survives and can be copied again.
        scenes.LoadScene("next", SceneDocument.Empty);

        Assert.True(old.IsDestroyed);
        Assert.True(oldPool.IsPoolDestroyed);
        // Using a pool kept from before fails loudly, while going through EngineObjectPool makes a
        // new pool in the active scene.
        Assert.Equal("Cannot get object from destroyed pool", Assert.Throws<InvalidOperationException>(() => oldPool.Get(Vector3.Zero, Quaternion.Identity, null)).Message);
        var fresh = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(old, fresh);
        Assert.NotSame(oldPool, EngineObjectPool.GetPool(hit));
        Assert.Same(scenes.ActiveScene, EngineObjectPool.GetPool(hit).SceneObject.Scene);
    }

    [Fact]
    public void Every_release_that_cannot_go_back_to_a_pool_says_why()
    {
        // Missing object.
        EngineObjectPool.Destroy(null);
        var gone = new SceneObject("gone", scenes.ActiveScene);
        SceneObject.Destroy(gone);
        // A destroyed object counts as missing and logs the same warning as null.
        EngineObjectPool.Destroy(gone);

        // Never pooled: no PoolID, destroyed.
        var plain = new SceneObject("plain", scenes.ActiveScene);
        // With no PoolID there is no pool to return to, so the object is destroyed for real and an
        // error is logged.
        EngineObjectPool.Destroy(plain);
        Assert.True(plain.IsDestroyed);

        // PoolID with identity 0: silent, untouched.
        var idle = new SceneObject("idle", scenes.ActiveScene);
        // A freshly added PoolID has identity 0, the same as a released instance, so the call is
        // treated as a repeated release.
        idle.AddComponent<PoolID>();
        EngineObjectPool.Destroy(idle);
        Assert.False(idle.IsDestroyed);

        // The pools were forgotten since the instance was taken: destroyed.
        var hit = Template("hit");
        var orphan = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        // Drops the map while orphan still carries its template's id, so the lookup in Destroy
        // finds nothing.
        EngineObjectPool.Initialize();
        EngineObjectPool.Destroy(orphan);
        Assert.True(orphan.IsDestroyed);

        // The order follows the calls above, and the idle object adds no line.
        Assert.Equal(new[]
        {
            "Warning [EngineObjectPool] object is null",
            "Warning [EngineObjectPool] object is null",
            "Error [EngineObjectPool] PoolID component not attached",
            "Error [EngineObjectPool] pool for object not exists",
        }, PoolMessages);

        // The errors name the object they are about.
        Assert.Equal(new object?[] { plain, orphan }, log.Entries.Where(e => e.Level == LogLevel.Error && e.Condition.StartsWith("[EngineObjectPool]", StringComparison.Ordinal)).Select(e => e.Context));

        // The pool entry is there but its object is gone: the instance stays where it is, active, released.
        var coin = Template("coin");
        var stray = EngineObjectPool.Instantiate(coin, Vector3.Zero, Quaternion.Identity);
        var holder = new SceneObject("holder", scenes.ActiveScene);
        // Gives stray a known parent of its own, so the check below can show that the release did
        // not move it.
        stray.SetParent(holder);
        SceneObject.Destroy(EngineObjectPool.GetPool(coin).SceneObject);
        // Removes the four messages from the earlier cases, so the last check sees this release
        // alone.
        log.Clear();
        EngineObjectPool.Destroy(stray);
        Assert.Same(holder, stray.Parent);
        Assert.True(stray.ActiveSelf);
        // The mark is cleared even though no pool took the object, so it counts as released.
        Assert.Equal(0, stray.GetComponent<PoolID>()!.TemplateInstanceID);
        Assert.Empty(PoolMessages);
    }

    [Fact]
    public void A_missing_template_is_an_argument_null_error_naming_the_template()
    {
        // Destroyed templates are rejected like null ones, and the exception must name the
        // template parameter in both cases.
        var destroyed = new SceneObject("t");
        SceneObject.Destroy(destroyed);
        Assert.Equal("template", Assert.Throws<ArgumentNullException>(() => EngineObjectPool.GetPool(null!)).ParamName);
        Assert.Equal("template", Assert.Throws<ArgumentNullException>(() => EngineObjectPool.Instantiate(destroyed, Vector3.Zero, Quaternion.Identity)).ParamName);
        // Adds the pool component by hand to test Init directly. Its object is named p, so it does
        // not disturb the check below.
        var pool = new SceneObject("p", scenes.ActiveScene).AddComponent<EngineObjectPool.Pool>();
        Assert.Equal("template", Assert.Throws<ArgumentNullException>(() => pool.Init(null!)).ParamName);
        // The failed calls must not leave an empty pool object in the scene.
        Assert.DoesNotContain(scenes.ActiveScene.RootObjects, o => o.Name == "Pool");
    }
}
