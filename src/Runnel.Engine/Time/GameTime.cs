namespace Runnel.Engine;

/// <summary>
/// The scene's clock. The frame time is clamped to <see cref="maximumDeltaTime"/> and then scaled by
/// <see cref="timeScale"/>; fixed steps of <see cref="fixedDeltaTime"/> run from a scaled-time accumulator.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    double _time, _unscaledTime, _fixedTime, _accumulator;
    float _deltaTime, _unscaledDeltaTime, _timeScale = 1f;
    internal bool inFixedStep;
    internal bool paused;
    double _pausedTime;

    /// <summary>Real seconds since the scene began, less the time it stood paused: the clock of real-time waits.</summary>
    internal double unpausedRealTime => _unscaledTime - _pausedTime;

    /// <summary>How far scaled time has run past the latest fixed step, as a fraction of a step (0 to 1).</summary>
    internal float fixedStepFraction => (float)Math.Clamp(_accumulator / fixedDeltaTime, 0.0, 1.0);

    /// <summary>Scaled seconds since the last frame; inside FixedUpdate, the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime => _unscaledDeltaTime;
    /// <summary>Scaled seconds since the scene began.</summary>
    public float time => inFixedStep ? (float)_fixedTime : (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    /// <summary>The time of the latest fixed step.</summary>
    public float fixedTime => (float)_fixedTime;
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive time");
            _fixedDeltaTime = value;
        }
    }

    float _fixedDeltaTime = DefaultFixedDeltaTime;
    public float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public int frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    float _speed = 1f;

    /// <summary>
    /// How fast the whole game runs against real time, on top of <see cref="timeScale"/> (which the game's own slow
    /// motion and freezes set): 0.7 makes every scaled second last 1/0.7 real seconds. The fixed step stays the
    /// same, so the physics play out step for step as at full speed, only fewer steps a second.
    /// </summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the speed must be a positive factor");
            _speed = value;
        }
    }

    /// <summary>Advances the frame clock by a real frame time and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realDeltaTime)
    {
        frameCount++;
        _unscaledDeltaTime = Math.Clamp(realDeltaTime, 0f, maximumDeltaTime);
        _unscaledTime += _unscaledDeltaTime;
        if (paused)
        {
            // Game time stands still whatever the time scale says.
            _pausedTime += _unscaledDeltaTime;
            _deltaTime = 0f;
            return 0;
        }
        _deltaTime = _unscaledDeltaTime * _timeScale * _speed;
        _time += _deltaTime;
        if (_timeScale == 0f) return 0;
        _accumulator += _deltaTime;
        int steps = (int)Math.Floor(_accumulator / fixedDeltaTime + 1e-9);
        _accumulator -= steps * (double)fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => _fixedTime += fixedDeltaTime;

    /// <summary>
    /// What the clock reads at some moment, all but the frame count and the pause (the scene's, which holds its sounds
    /// too): its clocks (scaled, real, fixed and paused), the fixed steps' leftover time, the last frame's times, the
    /// time scale and the speed.
    /// </summary>
    public readonly record struct Reading(double time, double unscaledTime, double fixedTime, double accumulator, double pausedTime,
        float deltaTime, float unscaledDeltaTime, float timeScale, float speed);

    /// <summary>The clock now, to be set back to with <see cref="SetBack"/>.</summary>
    public Reading Read() => new(_time, _unscaledTime, _fixedTime, _accumulator, _pausedTime, _deltaTime, _unscaledDeltaTime, _timeScale, _speed);

    /// <summary>
    /// Sets the clock back to an earlier reading, so that what follows sees the times it saw then (a game replaying an
    /// attempt from its start, say). The frame count goes on counting: it tells frames apart, it does not time them.
    /// Waits of routines still running are not moved: stop them first.
    /// </summary>
    public void SetBack(Reading r)
    {
        (_time, _unscaledTime, _fixedTime, _accumulator, _pausedTime) = (r.time, r.unscaledTime, r.fixedTime, r.accumulator, r.pausedTime);
        (_deltaTime, _unscaledDeltaTime, _timeScale, _speed) = (r.deltaTime, r.unscaledDeltaTime, r.timeScale, r.speed);
    }
}
