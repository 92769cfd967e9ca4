namespace Runnel.Engine;

/// <summary>A call at a fixed point of a clip.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, Action? action, Action<Animator>? withAnimator)
    {
        this.time = time;
        this.action = action;
        this.withAnimator = withAnimator;
    }

    public float time { get; }
    /// <summary>
    /// The call. A method of a component in the animator's own hierarchy (a method group such as
    /// <c>enemy.EndKill</c>) is redirected to the matching component of each copy made with Instantiate.
    /// </summary>
    public Action? action { get; }
    /// <summary>A call that receives the animator that fired it, for clips shared by objects that are not copies.</summary>
    public Action<Animator>? withAnimator { get; }
}

/// <summary>
/// A named animation: a length in seconds, whether it loops, tracks that set values on objects of the animator's
/// hierarchy over time, and events. Clips are built in code and shared by every animator that plays them:
/// <code>new AnimationClip("GoalWin", 1.2f).Position("Flag", (0, top), (1.2f, bottom)).Event(1.2f, goal.EndFlagDrop)</code>
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> _tracks = new();
    internal readonly List<AnimationEvent> _events = new();
    // Animators bind their targets to the track list once; after that it must not change under them.
    internal bool inUse;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "clip length must be finite and not negative");
        if (loop && length == 0f) throw new ArgumentException($"looping clip '{name}' needs a length above 0", nameof(length));
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    /// <summary>In time order; events at one time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Position(path, Ease.Linear, keys);
    public AnimationClip Position(string path, Ease ease, params (float time, Vector3 value)[] keys) =>
        Add(new Vector3Track(path, TrackProperty.LocalPosition, ease, keys));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Scale(path, Ease.Linear, keys);
    public AnimationClip Scale(string path, Ease ease, params (float time, Vector3 value)[] keys) =>
        Add(new Vector3Track(path, TrackProperty.LocalScale, ease, keys));

    /// <summary>Rotation about z in degrees; keys may pass 360 to spin further.</summary>
    public AnimationClip RotationZ(string path, params (float time, float degrees)[] keys) => RotationZ(path, Ease.Linear, keys);
    public AnimationClip RotationZ(string path, Ease ease, params (float time, float degrees)[] keys) =>
        Add(new FloatTrack(path, TrackProperty.RotationZ, ease, keys));

    /// <summary>Rotation as Euler angles in degrees, blended angle by angle.</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 degrees)[] keys) => Rotation(path, Ease.Linear, keys);
    public AnimationClip Rotation(string path, Ease ease, params (float time, Vector3 degrees)[] keys) =>
        Add(new Vector3Track(path, TrackProperty.Rotation, ease, keys));

    /// <summary>The colour of the target's first <see cref="IColorTarget"/> component.</summary>
    public AnimationClip Color(string path, params (float time, Color value)[] keys) => Color(path, Ease.Linear, keys);
    public AnimationClip Color(string path, Ease ease, params (float time, Color value)[] keys) => Add(new ColorTrack(path, ease, keys));

    /// <summary>Only the alpha of the target's colour; red, green and blue stay as they are.</summary>
    public AnimationClip Alpha(string path, params (float time, float alpha)[] keys) => Alpha(path, Ease.Linear, keys);
    public AnimationClip Alpha(string path, Ease ease, params (float time, float alpha)[] keys) =>
        Add(new FloatTrack(path, TrackProperty.Alpha, ease, keys));

    /// <summary>Sprite frames on the target's <see cref="ISpriteTarget"/>, each held until the next.</summary>
    public AnimationClip Sprites(string path, params (float time, Sprite? sprite)[] keys) => Add(new SpriteTrack(path, keys));

    /// <summary>Frames shown one after another at a fixed rate from time 0.</summary>
    public AnimationClip Sprites(string path, float framesPerSecond, params Sprite[] frames)
    {
        if (!(framesPerSecond > 0f)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "frame rate must be above 0");
        var keys = new (float, Sprite?)[frames.Length];
        for (int i = 0; i < frames.Length; i++) keys[i] = (i / framesPerSecond, frames[i]);
        return Add(new SpriteTrack(path, keys));
    }

    /// <summary>Shows and hides the target object; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys) => Add(new ActiveTrack(path, keys));

    public AnimationClip AnchoredPosition(string path, params (float time, Vector2 value)[] keys) => AnchoredPosition(path, Ease.Linear, keys);
    public AnimationClip AnchoredPosition(string path, Ease ease, params (float time, Vector2 value)[] keys) =>
        Add(new Vector2Track(path, TrackProperty.AnchoredPosition, ease, keys));

    public AnimationClip SizeDelta(string path, params (float time, Vector2 value)[] keys) => SizeDelta(path, Ease.Linear, keys);
    public AnimationClip SizeDelta(string path, Ease ease, params (float time, Vector2 value)[] keys) =>
        Add(new Vector2Track(path, TrackProperty.SizeDelta, ease, keys));

    public AnimationClip Event(float time, Action action) => AddEvent(new AnimationEvent(CheckEventTime(time), action ?? throw new ArgumentNullException(nameof(action)), null));

    public AnimationClip Event(float time, Action<Animator> action) => AddEvent(new AnimationEvent(CheckEventTime(time), null, action ?? throw new ArgumentNullException(nameof(action))));

    AnimationClip Add(AnimationTrack track)
    {
        if (inUse) throw new InvalidOperationException($"clip '{name}' is already in use; add its tracks before it first plays or is copied");
        _tracks.Add(track);
        return this;
    }

    float CheckEventTime(float time)
    {
        if (!(time >= 0f && time <= length)) throw new ArgumentOutOfRangeException(nameof(time), time, $"an event of '{name}' must lie within its length {length}");
        return time;
    }

    AnimationClip AddEvent(AnimationEvent e)
    {
        if (inUse) throw new InvalidOperationException($"clip '{name}' is already in use; add its events before it first plays or is copied");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"AnimationClip '{name}' ({length}s{(loop ? ", loop" : "")})";
}
