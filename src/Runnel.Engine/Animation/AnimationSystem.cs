namespace Runnel.Engine;

/// <summary>
/// Advances every active animator once a frame, after the routines; animation events fire here. Animators run in
/// the order they became active. One that joins during the pass (an event showed its object) starts next frame;
/// one that leaves (an event hid its object) is skipped at once.
/// </summary>
internal sealed class AnimationSystem
{
    Animator?[] _animators = new Animator?[64];
    int _count;
    bool _updating, _holes;

    /// <summary>How many animators are active now.</summary>
    internal int count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_animators[i] != null) n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        animator.systemIndex = _count;
        _animators[_count++] = animator;
    }

    internal void Remove(Animator animator)
    {
        int i = animator.systemIndex;
        if (i < 0) return;
        animator.systemIndex = -1;
        _animators[i] = null;
        _holes = true;
        if (!_updating) Compact();
    }

    internal void Update(float deltaTime, float unscaledDeltaTime, bool paused = false)
    {
        int n = _count;
        _updating = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                if (paused && !a.gameObject.runsWhilePaused) continue;
                a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
            if (_holes) Compact();
        }
    }

    // Keeps the order: animators further on move down over the holes.
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            _animators[w++] = a;
        }
        Array.Clear(_animators, w, _count - w);
        _count = w;
        _holes = false;
    }
}
