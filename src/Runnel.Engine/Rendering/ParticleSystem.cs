namespace Runnel.Engine;

/// <summary>
/// Bursts of short-lived particles (dust, splashes, confetti). Particles live in world space from where they were
/// emitted, are simulated in scaled time while the drawing is prepared, and are kept in an array made once for the
/// largest count: playing again reuses it.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector2 position, velocity;
        public float z, age, lifetime, size, rotation, angularVelocity;
        public int sprite;
    }

    internal int simulationSlot = -1;
    Particle[] _particles = new Particle[100];
    int _alive;
    bool _emitting;
    float _sinceBurst;
    bool _played;

    /// <summary>The most particles alive at once; a burst past it spawns only what fits.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _alive = Math.Min(_alive, n);
        }
    }

    /// <summary>How many particles each burst spawns.</summary>
    public int burstCount = 10;
    /// <summary>With <see cref="loop"/>, a new burst every this many seconds.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>Plays the first time the object becomes active.</summary>
    public bool playOnAwake;
    /// <summary>Plays every time the object becomes active.</summary>
    public bool playOnEnable;

    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 2f;
    /// <summary>The middle of the directions particles leave in; with <see cref="spreadAngle"/> 360 any way.</summary>
    public Vector2 direction = Vector2.UnitY;
    /// <summary>Width of the cone of directions in degrees, centred on <see cref="direction"/>.</summary>
    public float spreadAngle = 30f;
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float gravity;
    /// <summary>Speed lost per second, as a fraction of the speed.</summary>
    public float drag;
    public float startSizeMin = 0.2f, startSizeMax = 0.2f;
    /// <summary>Size over life: the start size times a factor that runs from the first to the second.</summary>
    public float sizeOverLifeStart = 1f, sizeOverLifeEnd = 1f;
    /// <summary>Colour over life: from the first colour at birth to the second at death.</summary>
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Degrees per second, drawn per particle from the range.</summary>
    public float rotationSpeedMin, rotationSpeedMax;
    /// <summary>Particles start anywhere inside a circle of this radius around the object.</summary>
    public float shapeRadius;
    /// <summary>Each particle shows one of these, picked at random; none draws plain squares.</summary>
    public Sprite[]? sprites;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _alive;

    /// <summary>True while any particle lives or more bursts are due.</summary>
    public bool isPlaying => _emitting || _alive > 0;

    /// <summary>Bursts now at the object's position; a looping system bursts again every <see cref="duration"/>.</summary>
    public void Play()
    {
        if (owner == null || !gameObject.activeInHierarchy) return;
        _emitting = loop;
        _sinceBurst = 0f;
        Burst();
    }

    /// <summary>No more bursts; the living particles run out their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Spawns up to <paramref name="count"/> particles now (as a burst would).</summary>
    public void Emit(int count)
    {
        var random = scene.random;
        var origin = transform.position;
        float baseAngle = MathF.Atan2(direction.Y, direction.X);
        float halfSpread = spreadAngle * 0.5f * Mathf.Deg2Rad;
        int n = Math.Min(count, _particles.Length - _alive);
        for (int k = 0; k < n; k++)
        {
            ref var p = ref _particles[_alive++];
            var offset = shapeRadius > 0f ? random.insideUnitCircle * shapeRadius : Vector2.Zero;
            p.position = new Vector2(origin.X, origin.Y) + offset;
            p.z = origin.Z;
            float angle = baseAngle + random.Range(-halfSpread, halfSpread);
            float speed = random.Range(startSpeedMin, startSpeedMax);
            p.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.age = 0f;
            p.lifetime = MathF.Max(1e-4f, random.Range(startLifetimeMin, startLifetimeMax));
            p.size = random.Range(startSizeMin, startSizeMax);
            p.rotation = 0f;
            p.angularVelocity = random.Range(rotationSpeedMin, rotationSpeedMax);
            p.sprite = sprites is { Length: > 0 } ? random.Range(0, sprites.Length) : -1;
        }
    }

    void Burst() => Emit(burstCount);

    internal void Simulate(float dt)
    {
        if (_emitting && duration > 0f)
        {
            _sinceBurst += dt;
            while (_sinceBurst >= duration)
            {
                _sinceBurst -= duration;
                Burst();
            }
        }
        if (dt <= 0f) return;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter among particles of one system: fill the hole with the last one.
                p = _particles[--_alive];
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var c = transform.position;
            if (_alive == 0) return Bounds.FromMinMax(c, c);
            var min = new Vector3(float.MaxValue, float.MaxValue, c.Z);
            var max = new Vector3(float.MinValue, float.MinValue, c.Z);
            for (int i = 0; i < _alive; i++)
            {
                ref var p = ref _particles[i];
                float r = p.size * SizeFactor(p) * 0.7072f;
                min = Vector3.Min(min, new Vector3(p.position.X - r, p.position.Y - r, c.Z));
                max = Vector3.Max(max, new Vector3(p.position.X + r, p.position.Y + r, c.Z));
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    float SizeFactor(in Particle p) => Mathf.LerpUnclamped(sizeOverLifeStart, sizeOverLifeEnd, p.age / p.lifetime);

    internal override void AppendQuads(DrawList list, in ViewRect view)
    {
        bool any = false;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.age / p.lifetime;
            var col = Color.Lerp(startColor, endColor, t);
            if (col.a <= 0f) continue;
            float size = p.size * SizeFactor(p);
            float w = size, h = size;
            int texture = TextureIds.White;
            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (p.sprite >= 0 && sprites![p.sprite] is { } s)
            {
                // The size is the longer side; the sprite keeps its shape.
                float longer = MathF.Max(s.width, s.height);
                w = size * s.width / longer;
                h = size * s.height / longer;
                texture = s.texture;
                u0 = s.x;
                v0 = s.y;
                u1 = s.x + s.width;
                v1 = s.y + s.height;
            }
            float rad = p.rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var ax = new Vector2(cos, sin) * (w * 0.5f);
            var ay = new Vector2(-sin, cos) * (h * 0.5f);
            var bl = p.position - ax - ay;
            var br = p.position + ax - ay;
            var tr = p.position + ax + ay;
            var tl = p.position - ax + ay;
            if (!view.Overlaps(bl, br, tr, tl)) continue;
            list.AddQuad(texture, u0, v0, u1, v1, bl, br, tr, tl, col, 0f, default);
            any = true;
        }
        isVisible = any;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        base.OnActiveInHierarchyChanged(active);
        if (!active)
        {
            // A hidden effect shows nothing when it comes back.
            _alive = 0;
            _emitting = false;
            return;
        }
        if (playOnEnable || (playOnAwake && !_played)) Play();
        _played = true;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // Settings are copied; the particles are not: the copy starts with an empty array of its own.
        _particles = new Particle[((ParticleSystem)source)._particles.Length];
        simulationSlot = -1;
        _alive = 0;
        _emitting = false;
        _sinceBurst = 0f;
        _played = false;
    }
}
