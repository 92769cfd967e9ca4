namespace Runnel.Engine;

/// <summary>
/// Plays clips on its object and the objects below it: named states, bool parameters with transitions between
/// states, and events at fixed points of a clip. The scene advances every active, enabled animator once a frame
/// after the routines, so events fire there.
/// <para>
/// Events fire exactly once each time the playhead passes them, even when a long frame jumps over them; a frame
/// that carries a looping clip over several passes fires each event once per pass crossed (up to
/// <see cref="MaxEventPassesPerFrame"/> passes). An event at the time a state starts from fires on its first
/// frame. A state whose clip does not loop stops at its end and then leaves its targets alone, so game code may
/// move them; a state writes only what its own clip animates.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Bounds the work of one frame when a very short looping clip runs very fast.</summary>
    public const int MaxEventPassesPerFrame = 16;

    List<AnimatorState> _states = new();
    Dictionary<string, int> _stateIndex = new();
    List<AnimatorTransition> _anyStateTransitions = new();
    Dictionary<string, int> _parameterIndex = new();
    bool[] _bools = new bool[4];

    int _current = -1;
    float _clipTime;
    int _loops;
    bool _fresh, _ended, _idle, _poseDirty;
    int _serial;
    internal int systemIndex = -1;

    /// <summary>Multiplies every state's speed; 0 holds the animator still. Negative speeds count as 0.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public IReadOnlyList<AnimatorState> states => _states;
    public AnimatorState? currentState => _current < 0 ? null : _states[_current];

    /// <summary>
    /// How far the current state has run: 0 at its start, 1 at its end; a looping state goes on counting passes
    /// (2.5 is halfway through the third). 0 with no state.
    /// </summary>
    public float normalizedTime
    {
        get
        {
            if (_current < 0) return 0f;
            float length = _states[_current].clip.length;
            return length > 0f ? _loops + _clipTime / length : 1f;
        }
    }

    /// <summary>The first state added; the animator enters it by itself if nothing was played before its first frame.</summary>
    public AnimatorState? defaultState => _states.Count > 0 ? _states[0] : null;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"animator on '{gameObject.name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _stateIndex.Add(name, _states.Count);
        _states.Add(state);
        return state;
    }

    /// <summary>A transition from one state to another.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(this, StateIndex(from), StateIndex(to));
        _states[t.from]._transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state plays; these are tried before the current state's own.</summary>
    public AnimatorTransition AddTransitionFromAnyState(string to)
    {
        var t = new AnimatorTransition(this, -1, StateIndex(to));
        _anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Starts a state from a normalised time (0 its start, 1 its end), restarting it if it already plays. There is
    /// one layer: 0 (or -1, "the default layer").
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "animators have one layer, 0");
        // A missing state is a fault of the scene, not of the frame: a throw here would escape callers midway
        // (a pool's spawn, say) and leave them broken for good, so it is logged and the animator stays as it was.
        if (!_stateIndex.TryGetValue(stateName, out int state))
        {
            Debug.Log($"animator on '{gameObject.name}' has no state '{stateName}'");
            return;
        }
        Enter(state, normalizedTime);
    }

    public void SetBool(string name, bool value) => _bools[ParameterIndex(name)] = value;

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _parameterIndex.TryGetValue(name, out int i) && _bools[i];

    public string? GetCurrentStateName() => _current < 0 ? null : _states[_current].name;

    /// <summary>True while the named state is current and has not run to its end (a looping state never does).</summary>
    public bool IsPlaying(string stateName) => _current >= 0 && !_ended && _states[_current].name == stateName;

    int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i
        : throw new ArgumentException($"animator on '{owner?.name}' has no state '{name}'", nameof(name));

    internal int ParameterIndex(string name)
    {
        if (_parameterIndex.TryGetValue(name, out int i)) return i;
        i = _parameterIndex.Count;
        _parameterIndex.Add(name, i);
        if (i == _bools.Length) Array.Resize(ref _bools, i * 2);
        return i;
    }

    void Enter(int index, float normalizedTime)
    {
        var state = _states[index];
        Bind(state);
        _current = index;
        _serial++;
        float length = state.clip.length;
        float n = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        if (state.clip.loop)
        {
            _loops = (int)MathF.Floor(n);
            _clipTime = (n - _loops) * length;
            if (_clipTime >= length) _clipTime = 0f;
        }
        else
        {
            _loops = 0;
            _clipTime = Math.Min(n, 1f) * length;
        }
        _fresh = true;
        _ended = _idle = false;
        _poseDirty = true;
    }

    void Bind(AnimatorState state)
    {
        if (state.targets != null) return;
        var clip = state.clip;
        clip.inUse = true;
        var root = transform;
        var targets = new object[clip._tracks.Count];
        for (int i = 0; i < targets.Length; i++) targets[i] = clip._tracks[i].Resolve(root, clip.name);
        state.targets = targets;
    }

    /// <summary>One frame of the animator's own clock (scaled or real, as its update mode says).</summary>
    internal void Tick(float deltaTime)
    {
        if (!enabled) return;
        if (_current < 0)
        {
            if (_states.Count == 0) return;
            Enter(0, 0f);
        }
        float dt = deltaTime * speed * _states[_current].speed;
        if (!(dt > 0f))
        {
            // Standing still: a state just played shows its first pose, but nothing runs and no event fires.
            if (_poseDirty) ApplyPose();
            return;
        }
        TakeTransition();
        if (_idle) return;
        int serial = _serial;
        if (!Advance(_states[_current], dt) || serial != _serial) return;
        ApplyPose();
    }

    void TakeTransition()
    {
        for (int i = 0; i < _anyStateTransitions.Count; i++)
        {
            var t = _anyStateTransitions[i];
            if (t.to == _current && !t.canTransitionToSelf) continue;
            if (Holds(t))
            {
                Enter(t.to, 0f);
                return;
            }
        }
        var own = _states[_current]._transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i]))
            {
                Enter(own[i].to, 0f);
                return;
            }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.exitTime >= 0f && normalizedTime < t.exitTime) return false;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (_bools[conditions[i].parameter] != conditions[i].value) return false;
        return true;
    }

    /// <summary>Moves the playhead, firing the events it passes; false when an event took the animator elsewhere.</summary>
    bool Advance(AnimatorState state, float dt)
    {
        var clip = state.clip;
        float length = clip.length;
        float from = _clipTime;
        bool inclusive = _fresh;
        _fresh = false;
        if (!clip.loop)
        {
            float end = Math.Min(from + dt, length);
            _clipTime = end;
            if (end >= length) _ended = true;
            return Fire(state, from, end, inclusive);
        }

        float to = from + dt;
        if (to >= length)
        {
            int wraps = (int)(to / length);
            to -= wraps * length;
            if (to < 0f || to >= length) to = 0f;
            for (int w = 0; w < wraps; w++)
            {
                if (w < MaxEventPassesPerFrame && !Fire(state, from, length, inclusive)) return false;
                from = 0f;
                inclusive = true;
                _loops++;
            }
        }
        _clipTime = to;
        return Fire(state, from, to, inclusive);
    }

    bool Fire(AnimatorState state, float from, float to, bool inclusive)
    {
        var events = state.clip._events;
        int serial = _serial;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time < from || (e.time == from && !inclusive)) continue;
            if (e.time > to) break;
            var own = state.events?[i];
            try
            {
                if (own != null) own();
                else if (e.action != null) e.action();
                else e.withAnimator!(this);
            }
            catch (Exception ex)
            {
                scene.ReportException(ex, $"an event of '{state.name}' at {e.time:0.###} s on '{name}'");
            }
            // The call may have played another state, disabled the animator or hidden its object.
            if (serial != _serial || systemIndex < 0 || !enabled) return false;
        }
        return true;
    }

    void ApplyPose()
    {
        var state = _states[_current];
        var tracks = state.clip._tracks;
        var targets = state.targets!;
        float time = _clipTime;
        _poseDirty = false;
        for (int i = 0; i < tracks.Count; i++) tracks[i].Apply(targets[i], time);
        if (_ended) _idle = true;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.animation.Add(this);
        else scene.animation.Remove(this);
    }

    /// <summary>
    /// A copy shares the original's clips and graph but has its own playhead and parameters, binds to its own
    /// hierarchy, and calls its own components from events that called the original's.
    /// </summary>
    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        var src = (Animator)source;
        _states = new List<AnimatorState>(src._states.Count);
        foreach (var s in src._states)
        {
            var copy = s.CloneUnbound();
            // The events are the original's calls until the copy is complete; RemapReferences then points them.
            var events = s.clip._events;
            copy.events = s.events != null ? (Action?[])s.events.Clone() : new Action?[events.Count];
            if (s.events == null)
                for (int i = 0; i < events.Count; i++) copy.events[i] = events[i].action;
            // The copy's event list matches the clip's as it is now, so the clip takes no more events.
            s.clip.inUse = true;
            _states.Add(copy);
        }
        for (int i = 0; i < _states.Count; i++)
            foreach (var t in src._states[i]._transitions) _states[i]._transitions.Add(t.CloneFor(this));
        _stateIndex = new Dictionary<string, int>(src._stateIndex);
        _anyStateTransitions = new List<AnimatorTransition>();
        foreach (var t in src._anyStateTransitions) _anyStateTransitions.Add(t.CloneFor(this));
        _parameterIndex = new Dictionary<string, int>(src._parameterIndex);
        _bools = (bool[])src._bools.Clone();
        _current = -1;
        _clipTime = 0f;
        _loops = 0;
        _fresh = _ended = _idle = _poseDirty = false;
        systemIndex = -1;
    }

    internal override void RemapReferences(Dictionary<object, object> map)
    {
        base.RemapReferences(map);
        foreach (var s in _states)
            if (s.events != null)
                for (int i = 0; i < s.events.Length; i++) s.events[i] = DelegateRemap.Remap(s.events[i], map);
    }
}
