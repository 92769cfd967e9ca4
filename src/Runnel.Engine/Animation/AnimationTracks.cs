namespace Runnel.Engine;

/// <summary>How a track moves from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    In,
    Out,
    InOut,
}

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    LocalPosition,
    LocalScale,
    /// <summary>Rotation about z in degrees.</summary>
    RotationZ,
    /// <summary>Euler angles in degrees.</summary>
    Rotation,
    Color,
    Alpha,
    Sprite,
    Active,
    AnchoredPosition,
    SizeDelta,
}

/// <summary>
/// Keys of one property on one object of an animator's hierarchy. Tracks belong to a clip and are shared by every
/// animator that plays it; what they drive is resolved per animator, once (<see cref="Resolve"/>).
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, TrackProperty property, Ease ease)
    {
        this.path = path;
        this.property = property;
        this.ease = ease;
    }

    /// <summary>The target, relative to the animator's object: "" is the object itself, "Body/Arm" a descendant.</summary>
    public string path { get; }
    public TrackProperty property { get; }
    public Ease ease { get; }
    public abstract int keyCount { get; }
    public abstract float KeyTime(int index);

    /// <summary>Finds what this track writes to under <paramref name="root"/>, or throws naming what is missing.</summary>
    internal object Resolve(Transform root, string clipName)
    {
        var t = path.Length == 0 ? root : root.Find(path)
            ?? throw new InvalidOperationException($"Clip '{clipName}' animates '{path}', which '{root.gameObject.name}' does not have");
        object? target = property switch
        {
            TrackProperty.Color or TrackProperty.Alpha => t.gameObject.GetComponent<IColorTarget>(),
            TrackProperty.Sprite => t.gameObject.GetComponent<ISpriteTarget>(),
            TrackProperty.AnchoredPosition or TrackProperty.SizeDelta => t.gameObject.GetComponent<IRectTarget>(),
            TrackProperty.Active => t.gameObject,
            _ => t,
        };
        return target ?? throw new InvalidOperationException(
            $"Clip '{clipName}' animates {property} of '{t.gameObject.name}', which has no component that takes it");
    }

    internal abstract void Apply(object target, float time);

    /// <summary>The index of the last key at or before <paramref name="time"/> (0 before the first).</summary>
    private protected static int Segment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (time <= times[0]) return 0;
        if (time >= times[hi]) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private protected static float Shape(Ease ease, float u) => ease switch
    {
        Ease.Step => 0f,
        Ease.In => u * u,
        Ease.Out => u * (2f - u),
        Ease.InOut => u * u * (3f - 2f * u),
        _ => u,
    };

    private protected static float[] CheckTimes(float[] times, string path)
    {
        if (times.Length == 0) throw new ArgumentException($"a track on '{path}' needs at least one key");
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f) throw new ArgumentException($"key time {times[i]} on '{path}' must be finite and not negative");
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"keys on '{path}' must be in time order");
        }
        return times;
    }
}

/// <summary>A track of values of one type; interpolating types override <see cref="Lerp"/>.</summary>
public abstract class AnimationTrack<T> : AnimationTrack
{
    readonly float[] _times;
    readonly T[] _values;

    private protected AnimationTrack(string path, TrackProperty property, Ease ease, (float time, T value)[] keys)
        : base(path, property, ease)
    {
        var times = new float[keys.Length];
        _values = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            _values[i] = keys[i].value;
        }
        _times = CheckTimes(times, path);
    }

    public override int keyCount => _times.Length;
    public override float KeyTime(int index) => _times[index];
    public T KeyValue(int index) => _values[index];

    /// <summary>The track's value at a clip time: held before the first key and after the last.</summary>
    public T Sample(float time)
    {
        int i = Segment(_times, time);
        if (i == _times.Length - 1 || ease == Ease.Step || time <= _times[i]) return _values[i];
        float span = _times[i + 1] - _times[i];
        // Two keys at one time make a jump: the later one holds from there.
        if (span <= 0f) return _values[i + 1];
        return Lerp(_values[i], _values[i + 1], Shape(ease, (time - _times[i]) / span));
    }

    /// <summary>Values that cannot blend hold the earlier key.</summary>
    private protected virtual T Lerp(T a, T b, float u) => a;
}

sealed class Vector3Track : AnimationTrack<Vector3>
{
    public Vector3Track(string path, TrackProperty property, Ease ease, (float, Vector3)[] keys) : base(path, property, ease, keys) { }

    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float u) => Vector3.Lerp(a, b, u);

    internal override void Apply(object target, float time)
    {
        var t = (Transform)target;
        var v = Sample(time);
        switch (property)
        {
            case TrackProperty.LocalPosition: t.localPosition = v; break;
            case TrackProperty.LocalScale: t.localScale = v; break;
            default: t.localRotation = Mathf.EulerToQuaternion(v); break;
        }
    }
}

sealed class Vector2Track : AnimationTrack<Vector2>
{
    public Vector2Track(string path, TrackProperty property, Ease ease, (float, Vector2)[] keys) : base(path, property, ease, keys) { }

    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float u) => Vector2.Lerp(a, b, u);

    internal override void Apply(object target, float time)
    {
        var r = (IRectTarget)target;
        if (property == TrackProperty.AnchoredPosition) r.anchoredPosition = Sample(time);
        else r.sizeDelta = Sample(time);
    }
}

sealed class FloatTrack : AnimationTrack<float>
{
    public FloatTrack(string path, TrackProperty property, Ease ease, (float, float)[] keys) : base(path, property, ease, keys) { }

    private protected override float Lerp(float a, float b, float u) => a + (b - a) * u;

    internal override void Apply(object target, float time)
    {
        float v = Sample(time);
        if (property == TrackProperty.RotationZ)
            ((Transform)target).localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * Mathf.Deg2Rad);
        else
        {
            var c = (IColorTarget)target;
            c.color = c.color.WithAlpha(v);
        }
    }
}

sealed class ColorTrack : AnimationTrack<Color>
{
    public ColorTrack(string path, Ease ease, (float, Color)[] keys) : base(path, TrackProperty.Color, ease, keys) { }

    private protected override Color Lerp(Color a, Color b, float u) => Color.Lerp(a, b, u);

    internal override void Apply(object target, float time) => ((IColorTarget)target).color = Sample(time);
}

sealed class SpriteTrack : AnimationTrack<Sprite?>
{
    public SpriteTrack(string path, (float, Sprite?)[] keys) : base(path, TrackProperty.Sprite, Ease.Step, keys) { }

    internal override void Apply(object target, float time) => ((ISpriteTarget)target).sprite = Sample(time);
}

sealed class ActiveTrack : AnimationTrack<bool>
{
    public ActiveTrack(string path, (float, bool)[] keys) : base(path, TrackProperty.Active, Ease.Step, keys) { }

    internal override void Apply(object target, float time) => ((GameObject)target).SetActive(Sample(time));
}
