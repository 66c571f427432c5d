using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Scoping;

namespace Korvane.Pools;

/// <summary>
/// Reuses short-lived scene objects (hit and coin effects) instead of copying and destroying them
/// each time. There is one pool per template, keyed by the template's identity; a pool is a
/// component on a scene object of its own, named "Pool", made in the scene that is active when the
/// pool is first needed, and it keeps its idle instances as children. When that scene closes the
/// pool dies with it, and the next request for the template makes a new one.
/// Main thread only.
/// </summary>
public static class EngineObjectPool
{
    public const string PoolObjectName = "Pool";

    // One set of pools for the process; a test host's scope keeps its own, as it keeps its own scenes.
    private static readonly ProcessWide<Dictionary<int, Pool>> PoolSets = new(static () => new Dictionary<int, Pool>());

    private static Dictionary<int, Pool> Pools => PoolSets.Value;

    /// <summary>Forgets every pool; the load-time hook runs it before any scene loads.</summary>
    public static void Initialize() => Pools.Clear();

    /// <summary>The pool of <paramref name="template"/>, made when there is none or the old one has been destroyed.</summary>
    public static Pool GetPool(SceneObject template)
    {
        if (!SceneObject.IsAlive(template))
        {
            throw new ArgumentNullException(nameof(template));
        }

        var id = template.InstanceId;
        if (Pools.TryGetValue(id, out var pool) && SceneObject.IsAlive(pool.SceneObject))
        {
            return pool;
        }

        var holder = new SceneObject(PoolObjectName, SceneManager.Default.ActiveScene);
        pool = holder.AddComponent<Pool>();
        pool.Init(template);
        Pools[id] = pool;
        return pool;
    }

    /// <summary>An instance of <paramref name="template"/> at a world placement: an idle one reused, or a new copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var instance = GetPool(template).Get(position, rotation, parent);
        var poolId = instance.GetComponent<PoolID>() ?? instance.AddComponent<PoolID>();
        poolId.TemplateInstanceID = template.InstanceId;
        return instance;
    }

    /// <summary>
    /// Releases an instance to its pool, deactivated unless <paramref name="deactivate"/> is false.
    /// An instance that is not in use (released already, or never taken) is left alone; an object
    /// that cannot go back to a pool is destroyed, with an error.
    /// </summary>
    public static void Destroy(SceneObject? obj, bool deactivate = true)
    {
        if (!SceneObject.IsAlive(obj))
        {
            Log.Warning("[EngineObjectPool] object is null");
            return;
        }

        var poolId = obj.GetComponent<PoolID>();
        if (poolId == null)
        {
            Log.Error("[EngineObjectPool] PoolID component not attached", obj);
            SceneObject.Destroy(obj);
            return;
        }

        if (poolId.TemplateInstanceID == 0 || poolId.ObjectDestroyed)
        {
            return;
        }

        if (!Pools.TryGetValue(poolId.TemplateInstanceID, out var pool))
        {
            Log.Error("[EngineObjectPool] pool for object not exists", obj);
            SceneObject.Destroy(obj);
            return;
        }

        poolId.TemplateInstanceID = 0;
        pool.Return(obj, deactivate);
    }

    /// <summary>The idle instances of one template, last returned on top.</summary>
    public sealed class Pool : Component
    {
        private readonly Stack<SceneObject> stack = new();
        private SceneObject? template;
        private bool poolDestroyed;

        public SceneObject? Template => template;

        /// <summary>The number of idle instances held, dead ones included until they are popped.</summary>
        public int IdleCount => stack.Count;

        public bool IsPoolDestroyed => poolDestroyed || IsDestroyed;

        public void Init(SceneObject template)
        {
            if (!SceneObject.IsAlive(template))
            {
                throw new ArgumentNullException(nameof(template));
            }

            this.template = template;
        }

        /// <summary>
        /// The newest idle instance that is still alive, moved under <paramref name="parent"/> and
        /// to the placement, or a new copy of the template there; activated either way.
        /// </summary>
        public SceneObject Get(Vector3 position, Quaternion rotation, SceneObject? parent)
        {
            if (IsPoolDestroyed)
            {
                throw new InvalidOperationException("Cannot get object from destroyed pool");
            }

            SceneObject? instance = null;
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (SceneObject.IsAlive(candidate))
                {
                    instance = candidate;
                    break;
                }
            }

            if (instance != null)
            {
                instance.SetParent(parent, worldPositionStays: true);
                instance.SetPositionAndRotation(position, rotation);
            }
            else
            {
                instance = SceneObject.Instantiate(template ?? throw new InvalidOperationException("Pool has no template"), position, rotation, parent);
            }

            if (!instance.ActiveSelf)
            {
                instance.SetActive(true);
            }

            return instance;
        }

        /// <summary>Takes an instance back as idle: deactivated when asked, then kept under the pool's object.</summary>
        public void Return(SceneObject? obj, bool deactivate)
        {
            if (IsPoolDestroyed || !SceneObject.IsAlive(obj))
            {
                return;
            }

            if (deactivate)
            {
                obj.SetActive(false);
            }

            obj.SetParent(SceneObject, worldPositionStays: true);
            stack.Push(obj);
        }

        protected override void OnDestroy() => poolDestroyed = true;
    }
}
