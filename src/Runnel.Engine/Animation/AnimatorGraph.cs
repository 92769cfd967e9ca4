namespace Runnel.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows with the time scale and stands still at 0.</summary>
    Normal,
    /// <summary>Real time, whatever the time scale (interface animations that must run during a pause).</summary>
    UnscaledTime,
}

/// <summary>A named state of one animator: a clip and a playback speed, with what the clip drives in that animator's hierarchy.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> _transitions = new();
    // Resolved the first time the state plays: one target per track.
    internal object[]? targets;
    // A copy's own event calls, one per clip event (null where the event takes the animator); the original calls the clip's.
    internal Action?[]? events;

    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float speed { get; set; }

    internal AnimatorState CloneUnbound() => new(name, clip, speed);

    public override string ToString() => $"AnimatorState '{name}'";
}

/// <summary>
/// A move to another state when every condition on the bool parameters holds (and, if set, once the current state
/// has run to an exit time). Conditions are added fluently: <c>animator.AddTransition("Run", "Jump").When("isJumping")</c>.
/// </summary>
public sealed class AnimatorTransition
{
    readonly Animator _owner;
    internal readonly List<(int parameter, bool value)> conditions = new();

    internal AnimatorTransition(Animator owner, int from, int to)
    {
        _owner = owner;
        this.from = from;
        this.to = to;
    }

    /// <summary>The state index it leaves, or -1 for any state.</summary>
    internal int from { get; }
    internal int to { get; }
    /// <summary>The normalised time the current state must have reached, or below 0 for none.</summary>
    public float exitTime { get; private set; } = -1f;
    /// <summary>Whether a transition from any state may restart the state it leads to (off: it waits for another state).</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, bool value = true)
    {
        conditions.Add((_owner.ParameterIndex(parameter), value));
        return this;
    }

    public AnimatorTransition ExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "exit time must be 0 or more");
        exitTime = normalizedTime;
        return this;
    }

    internal AnimatorTransition CloneFor(Animator owner)
    {
        var t = new AnimatorTransition(owner, from, to) { exitTime = exitTime, canTransitionToSelf = canTransitionToSelf };
        t.conditions.AddRange(conditions);
        return t;
    }
}
