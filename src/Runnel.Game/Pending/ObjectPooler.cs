// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class ObjectPooler : Behaviour
{
    public static ObjectPooler Instance = null!;

    public void InitializeObjectPooler() { }
    public void ResetObjectPooler() { }
}
