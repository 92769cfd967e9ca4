// Pending: stands in until the real class is merged.
using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Game;

public class LevelObjectControl : Behaviour
{
    public LevelAsset[] textLevelData = [];
    public GameObject[] enemys = [];
    public GameObject[] platforms = [];
    public GameObject[] spikes = [];
    public GameObject[] springs = [];
    public Transform playerPos = null!;
    public GameObject goal = null!;
    public float platformExtras = 20f;
    public float[] yPositions = [];
    public ParticleSystem[] confetti = [];
    public bool autoGenEnemies;
}
