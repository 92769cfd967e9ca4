namespace Runnel.Engine;

/// <summary>The scene's one source of random numbers; seeded, a run repeats exactly.</summary>
public sealed class RandomSource
{
    System.Random _rng;

    public RandomSource(int seed) => _rng = new System.Random(seed);

    public void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A point inside the sphere of radius 1, uniformly spread.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
