using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Keeps the short effects (dust, puffs, splashes, bursts, the corn pick-up) as copies made once at start, one
/// first-in first-out queue per tag. A spawn shows the head copy where asked, starts its effect and puts it straight
/// back at the tail, so the oldest copy is the one reused; nothing is made or destroyed during play.
/// </summary>
public class ObjectPooler : Behaviour
{
    /// <summary>One kind of pooled object: the tag it is asked for by, the object copied, and how many copies.</summary>
    [Serializable]
    public class Pool
    {
        public string tag = "";
        public GameObject sourceObject = null!;
        public int size = 1;
    }

    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static ObjectPooler? _Instance;
    public static ObjectPooler Instance { get => _Instance!; set => _Instance = value; }

    List<GameObject> ObjectsToInactivate = new();
    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        // The game controller builds the pools itself at its start; a scene without one needs them all the same.
        if (!SceneHasGameControl()) InitializeObjectPooler();
    }

    // Looked up in this scene rather than through the static instance, which may still name a game controller of an
    // earlier scene of the same process (tests run many scenes one after another).
    bool SceneHasGameControl()
    {
        foreach (var go in scene.objects)
            if (go.GetComponent<GameControl>() != null) return true;
        return false;
    }

    public void InitializeObjectPooler()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        foreach (var pool in pools)
        {
            var objectPool = new Queue<GameObject>(pool.size);
            for (int i = 0; i < pool.size; i++)
            {
                var obj = scene.Instantiate(pool.sourceObject);
                obj.SetActive(false);
                // Each copy's animation is bound to its parts now, not on its first show in the middle of a run.
                if (StateOf(pool.tag) is { } state) PlayState(obj, state);
                objectPool.Enqueue(obj);
                ObjectsToInactivate.Add(obj);
            }
            poolDictionary.Add(pool.tag, objectPool);
        }
    }

    /// <summary>Hides every copy; the queues keep their order, so the next spawn goes on with the copy after the last.</summary>
    public void ResetObjectPooler()
    {
        foreach (var obj in ObjectsToInactivate) obj.SetActive(false);
    }

    /// <summary>
    /// Shows the next copy of the tag's pool at <paramref name="position"/> (world coordinates), starts its effect and
    /// returns it; null for a tag without a pool, or an empty one.
    /// </summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0) return null;

        var objectToSpawn = queue.Dequeue();
        objectToSpawn.SetActive(true);
        objectToSpawn.transform.position = position;

        switch (tag)
        {
            case Composition.Effects.Dirt or Composition.Effects.Puff or Composition.Effects.Splash or Composition.Effects.Hit: PlayState(objectToSpawn, StateOf(tag)!); break;
            case Composition.Effects.Coin: objectToSpawn.GetComponent<CoinEffect>()?.CollectCoin(); break;
            case Composition.Effects.EnemyDie:
            case Composition.Effects.EnemyDieB:
            case Composition.Effects.Crate: objectToSpawn.GetComponent<ObjectExploder>()?.Explode(); break;
            case Composition.Effects.Confetti: objectToSpawn.GetComponent<ParticleSystem>()?.Play(); break;
        }

        queue.Enqueue(objectToSpawn);
        return objectToSpawn;
    }

    static string? StateOf(string tag) => tag switch
    {
        Composition.Effects.Dirt => "EffectLand",
        Composition.Effects.Puff => "EffectPuff",
        Composition.Effects.Splash => "EffectSplash",
        Composition.Effects.Hit => "EffectHit",
        _ => null,
    };

    static void PlayState(GameObject obj, string state) => obj.GetComponent<Animator>()?.Play(state, 0, 0f);
}
