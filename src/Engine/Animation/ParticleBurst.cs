using System.Numerics;

namespace GameEngine;

/// <summary>
/// A one-shot burst of sprites from the node's pivot: each particle leaves in a random direction within the
/// spread at a random speed, falls with gravity, scales from start to end and optionally fades over its life.
/// Motion is computed from the launch values and the age, so it does not depend on the frame rate; with a
/// <see cref="Seed"/> (or a seeded <see cref="GameRandom"/>) a burst is the same every time.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = [];
    private float _age;
    private float _sinceStart;
    private bool _started;
    private bool _playPending;

    public int Count { get; set; } = 24;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Each particle's life is shortened by up to this share, at random (0 to 1).</summary>
    public float LifetimeVariance { get; set; }

    /// <summary>Centre of the spread, degrees counter-clockwise from the right; 90 is up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone of directions in degrees; 360 sprays all round.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Launch speed range, units per second.</summary>
    public float SpeedMin { get; set; } = 150f;

    public float SpeedMax { get; set; } = 400f;

    /// <summary>Acceleration in units per second squared (negative Y pulls down).</summary>
    public Vec2 Gravity { get; set; } = new(0f, -600f);

    /// <summary>Fade each particle out over its life.</summary>
    public bool Fade { get; set; } = true;

    public float StartScale { get; set; } = 1f;

    public float EndScale { get; set; } = 0.2f;

    /// <summary>Random turn per particle, degrees per second either way.</summary>
    public float SpinSpeed { get; set; }

    public Picture? Picture { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawn size of a particle at scale 1; the picture's own size when zero.</summary>
    public Vec2 ParticleSize { get; set; }

    /// <summary>Fixed seed for the burst; when null, one is drawn from <see cref="GameRandom"/> at each play.</summary>
    public int? Seed { get; set; }

    /// <summary>Fire when the node becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroy the node this many seconds after the burst started; 0 or less keeps it.</summary>
    public float DestroyAfter { get; set; }

    /// <summary>True while any particle is alive.</summary>
    public bool IsPlaying => _started && _age < MaxLife;

    public int AliveCount
    {
        get
        {
            if (!_started) return 0;
            int alive = 0;
            foreach (var p in _particles)
                if (_age < p.Life) alive++;
            return alive;
        }
    }

    public override bool IsMoving => IsActiveAndEnabled && (_playPending || IsPlaying || (_started && DestroyAfter > 0f));

    /// <summary>Launches a new burst (replacing one in flight).</summary>
    public void Play()
    {
        _playPending = false;
        var random = new Random(Seed ?? GameRandom.Next());
        int count = Math.Max(0, Count);
        _particles = new Particle[count];
        for (int i = 0; i < count; i++)
        {
            float angle = (Direction + (float)(random.NextDouble() - 0.5) * Spread) * Mathf.Deg2Rad;
            float speed = SpeedMin + (SpeedMax - SpeedMin) * (float)random.NextDouble();
            float life = Lifetime * (1f - Mathf.Clamp01(LifetimeVariance) * (float)random.NextDouble());
            float spin = SpinSpeed * (float)(random.NextDouble() * 2.0 - 1.0);
            _particles[i] = new Particle(new Vec2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed), life, spin);
        }
        _age = 0f;
        _sinceStart = 0f;
        _started = true;
    }

    /// <summary>Removes all particles at once.</summary>
    public void Clear()
    {
        _particles = [];
        _started = false;
    }

    /// <summary>Where particle <paramref name="index"/> is, in the node's local space, and how it looks now.</summary>
    public ParticleView GetParticle(int index)
    {
        var p = _particles[index];
        float age = MathF.Min(_age, p.Life);
        float t = p.Life > 0f ? age / p.Life : 1f;
        var position = p.Velocity * age + Gravity * (0.5f * age * age);
        float scale = StartScale + (EndScale - StartScale) * t;
        float alpha = Fade ? 1f - t : 1f;
        return new ParticleView(position, scale, p.Spin * age, alpha, _age < p.Life);
    }

    public int ParticleCount => _particles.Length;

    // The burst fires at the next update rather than here, so that code which adds the component and then sets it
    // up gets the burst it set up.
    public override void OnEnable()
    {
        if (PlayOnEnable) _playPending = true;
    }

    public override void OnDisable() => _playPending = false;

    public override void Update(float dt)
    {
        if (_playPending)
        {
            Play();
            return;
        }
        if (!_started) return;
        _age += dt;
        _sinceStart += dt;
        if (DestroyAfter > 0f && _sinceStart >= DestroyAfter) Node.Destroy();
    }

    public override void Draw(DrawContext context)
    {
        if (!_started || _particles.Length == 0) return;
        var size = ParticleSize;
        if (size.X <= 0f || size.Y <= 0f)
            size = Picture is { Width: > 0, Height: > 0 } p ? new Vec2(p.Width, p.Height) : new Vec2(16f, 16f);
        var local = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        var nodeToScreen = Node.LocalToScreenMatrix;
        for (int i = 0; i < _particles.Length; i++)
        {
            var view = GetParticle(i);
            if (!view.Alive) continue;
            float alpha = Tint.A * view.Alpha * context.Alpha;
            if (alpha <= 0f || view.Scale <= 0f) continue;
            var m = Matrix3x2.CreateScale(view.Scale);
            if (view.Rotation != 0f) m *= Matrix3x2.CreateRotation(view.Rotation * Mathf.Deg2Rad);
            m *= Matrix3x2.CreateTranslation(view.Position.X, view.Position.Y);
            m *= nodeToScreen;
            var cmd = context.Geometry(DrawKind.Image, local, m);
            cmd.Picture = Picture;
            cmd.Color = Tint with { A = alpha };
            cmd.ImageType = ImageType.Simple;
            cmd.Uv = new Rect(0f, 0f, 1f, 1f);
            context.List.Add(cmd);
        }
    }

    private float MaxLife
    {
        get
        {
            float max = 0f;
            foreach (var p in _particles) max = MathF.Max(max, p.Life);
            return max;
        }
    }

    private readonly record struct Particle(Vec2 Velocity, float Life, float Spin);
}

/// <summary>One particle as drawn: offset from the burst's pivot, scale, rotation in degrees, alpha.</summary>
public readonly record struct ParticleView(Vec2 Position, float Scale, float Rotation, float Alpha, bool Alive);
