// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class ObjectPooler : Behaviour
{
    public static ObjectPooler Instance = null!;
    public List<Pool> pools = new();

    public class Pool
    {
        public string tag = "";
        public GameObject sourceObject = null!;
        public int size;
    }
}
