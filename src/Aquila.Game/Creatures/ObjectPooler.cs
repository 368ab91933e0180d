namespace Aquila.Game.Creatures;

/// <summary>
/// The scene's creature pools: at start, each pool's copies are made inactive and queued under
/// its tag; a spawn takes the front copy, brings it out if it is not already in play, and puts it
/// at the back either way, so a live creature is never taken from the scene.
/// </summary>
public class ObjectPooler : Behaviour
{
    /// <summary>The pooler of the running scene, set at creation.</summary>
    public static ObjectPooler? instance;

    public List<Pool> pools = new();
    [NonSerialized] public Dictionary<string, Queue<SceneObject?>> poolDictionary = new();

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject?>>();
        foreach (var pool in pools)
        {
            var queue = new Queue<SceneObject?>(Math.Max(0, pool.size));
            if (pool.enemyPrefab == null && pool.size > 0) Log.Warning($"Pool '{pool.tag}' has no creature template; it stays empty.", this);
            for (int k = 0; k < pool.size && pool.enemyPrefab != null; k++)
            {
                var copy = Instantiate(pool.enemyPrefab);
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            if (poolDictionary.ContainsKey(pool.tag)) Log.Warning($"Two pools are named '{pool.tag}'; the later one is used.", this);
            poolDictionary[pool.tag] = queue;
        }
    }

    /// <summary>The copy taken from the front of the pool (spawned when it was not in play), or null.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + "Doesn't exist", this);
            return null;
        }
        if (queue.Count == 0) return null;
        var obj = queue.Dequeue();
        if (obj != null && !obj.ActiveInHierarchy)
        {
            obj.SetActive(true);
            obj.Transform.SetPositionAndRotation(position, rotation);
            if (obj.CompareTag("Enemy") && CreatureParts.Marker(obj) is { } marker) marker.Enabled = true;
            obj.GetComponent<IPooledObject>()?.OnObjectSpawn();
        }
        queue.Enqueue(obj);
        return obj;
    }
}
