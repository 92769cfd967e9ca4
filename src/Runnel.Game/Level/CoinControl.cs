using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The ring of corn laid over the ground by the level streaming, all bobbing together. The coins' common parent
/// stands at the world origin, so their local positions are level coordinates.
/// </summary>
public class CoinControl : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static CoinControl? _instance;
    public static CoinControl instance { get => _instance!; set => _instance = value; }

    public Transform[] coins = [];
    Vector3[] coinPositions = [];
    int coinIndex;
    /// <summary>
    /// Fixed steps since the run of this attempt began: the bob runs on the attempt's own clock, so every attempt
    /// meets the corn at the same heights (the time since the game started, or the time spent on the menu, would differ
    /// from one attempt to the next). Still until Play, like the rest of the level.
    /// </summary>
    public int attemptSteps { get; private set; }
    bool bobbing;

    const float bobAmplitude = 0.05f;
    const float bobRadiansPerSecond = 5f;

    protected override void Awake()
    {
        instance = this;
        coinPositions = new Vector3[coins.Length];
    }

    protected override void FixedUpdate()
    {
        if (bobbing) attemptSteps++;
    }

    /// <summary>The run has begun: the corn's clock starts.</summary>
    public void StartBobbing() => bobbing = true;

    protected override void Update()
    {
        // Fixed steps stand still at time scale 0, so the corn stops with the tutorial's pauses.
        var bob = new Vector3(0f, MathF.Sin(attemptSteps * Time.fixedDeltaTime * bobRadiansPerSecond) * bobAmplitude, 0f);
        for (int i = 0; i < coins.Length; i++)
            coins[i].localPosition = coinPositions[i] + bob;
    }

    /// <summary>Places and shows the next coin of the ring at <paramref name="_pos"/>; the oldest one is reused.</summary>
    public void PlaceCoin(Vector3 _pos)
    {
        if (coins.Length == 0) return;
        if (coinIndex >= coins.Length) coinIndex = 0;
        coinPositions[coinIndex] = _pos;
        coins[coinIndex].localPosition = _pos;
        coins[coinIndex].gameObject.SetActive(true);
        coinIndex++;
    }

    /// <summary>Hides every coin; the ring starts again at the first.</summary>
    public void ResetCoins()
    {
        coinIndex = 0;
        attemptSteps = 0;
        bobbing = false;
        foreach (var coin in coins) coin.gameObject.SetActive(false);
    }
}
