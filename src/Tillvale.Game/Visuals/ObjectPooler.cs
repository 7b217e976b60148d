using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Per tag, a fixed set of copies of a template made up front and handed out in turn, oldest first.</summary>
public sealed class ObjectPooler : Component
{
    public static ObjectPooler? Instance;

    public List<Pool> pools = new();
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        foreach (var pool in pools)
        {
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Engine.Log.Error($"ObjectPooler: the pool tag '{pool.tag}' is used twice; the pools from it on are not built.");
                return;
            }
            var queue = new Queue<SceneObject>();
            for (var i = 0; pool.prefab is not null && i < pool.size; i++)
            {
                var copy = Engine.Copy(pool.prefab, pool.prefab.Transform.Parent);
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    /// <summary>The copy handed out longest ago, switched on and moved to the place; null for an unknown tag or an empty pool.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Engine.Log.Warning("Pool with tag " + tag + " doesn't exist");
            return null;
        }
        if (queue.Count == 0) return null;
        var o = queue.Dequeue();
        o.SetActive(true);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        queue.Enqueue(o);
        return o;
    }
}

/// <summary>One pool: its tag, the template to copy and how many copies to make.</summary>
public sealed class Pool
{
    public string tag = "";
    public SceneObject? prefab;
    public int size;
}
