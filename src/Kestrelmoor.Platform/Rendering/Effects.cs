using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A pooled particle emitter: a fixed pool of particles (no allocation while playing) emitted in bursts or
/// continuously along the object's forward axis within a cone, moved by their speed and gravity, with size and
/// colour blended over their life. Particles live in world space.
/// </summary>
public sealed class ParticleEmitter : Component
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    private Particle[] _particles = new Particle[128];
    private int _alive;
    private bool _playing;
    private float _playTime;
    private float _emitCarry;
    private bool _burstDone;
    private Random? _random;

    /// <summary>Size of the particle pool; emitting beyond it drops the new particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length)
                return;
            Array.Resize(ref _particles, n);
            _alive = Math.Min(_alive, n);
        }
    }

    /// <summary>Particles emitted at once when playing starts (and at each loop).</summary>
    public int Burst { get; set; } = 20;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission per play; with <see cref="Loop"/> the emission restarts after it.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;

    /// <summary>Half angle in degrees of the emission cone around the forward axis (180: every direction).</summary>
    public float Spread { get; set; } = 30f;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float Damping { get; set; } = 1f;

    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Shape of each particle (a small cube by default, a quad faces the camera).</summary>
    public Mesh Mesh { get; set; } = Primitives.Box;
    public Material Material { get; set; } = Material.Effect;

    public bool IsPlaying => _playing;
    public int AliveCount => _alive;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _alive > 0;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Starts emitting from the beginning (the burst comes at the next step); living particles stay.</summary>
    public void Play()
    {
        _playing = true;
        _playTime = 0;
        _emitCarry = 0;
        _burstDone = false;
        Engine.GetSystem<RenderSystem>().Add(this);
    }

    /// <summary>Stops emitting; living particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle at once (a pooled effect taken again starts empty).</summary>
    public void Clear()
    {
        _alive = 0;
        _emitCarry = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        _random ??= SeededRandom.Create(Engine.Random.Next());
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cos = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f);
        for (var i = 0; i < count && _alive < _particles.Length; i++)
        {
            // Uniform direction inside the cone around +Z, then turned to the object's forward.
            var z = 1f - (float)_random.NextDouble() * (1f - cos);
            var phi = (float)_random.NextDouble() * MathF.PI * 2f;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rotation);
            var speed = SpeedMin + (SpeedMax - SpeedMin) * (float)_random.NextDouble();
            ref var p = ref _particles[_alive++];
            p.Position = origin;
            p.Velocity = dir * speed;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, LifetimeMin + (LifetimeMax - LifetimeMin) * (float)_random.NextDouble());
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (_playing)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                if (Burst > 0)
                    Emit(Burst);
            }
            if (Rate > 0)
            {
                _emitCarry += Rate * dt;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                if (n > 0)
                    Emit(n);
            }
            _playTime += dt;
            if (_playTime >= Duration)
            {
                if (Loop)
                {
                    _playTime -= MathF.Max(Duration, 1e-3f);
                    _burstDone = false;
                }
                else
                {
                    _playing = false;
                }
            }
        }
        var keep = MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    internal float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);

    internal Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);

    protected override void OnEnable()
    {
        Engine.GetSystem<RenderSystem>().Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        _playing = false;
        Clear();
        Engine.TryGetSystem<RenderSystem>()?.Remove(this);
    }
}

/// <summary>A ribbon left behind a moving object: points dropped as it moves, fading out after <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Component
{
    internal readonly List<(Vector3 Position, float Time)> Points = [];

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.4f;

    /// <summary>Distance the object moves before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.12f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Drops new points while true; existing points fade either way.</summary>
    public bool Emitting { get; set; } = true;

    private Vector3? _lastDrop;

    public int PointCount => Points.Count;

    /// <summary>Forgets every point (a pooled projectile reused elsewhere starts without a trail).</summary>
    public void Clear()
    {
        Points.Clear();
        _lastDrop = null;
    }

    internal void Sample(float now)
    {
        while (Points.Count > 0 && now - Points[0].Time > Time)
            Points.RemoveAt(0);
        if (!Emitting)
            return;
        // A point is dropped only after moving on from the last one, so a resting object leaves no trail.
        var p = Transform.Position;
        if (_lastDrop is not { } last || Vector3.DistanceSquared(last, p) >= MinVertexDistance * MinVertexDistance)
        {
            Points.Add((p, now));
            _lastDrop = p;
        }
    }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable()
    {
        Engine.TryGetSystem<RenderSystem>()?.Remove(this);
        Clear();
    }
}

/// <summary>A strip through N points (a bow string, a rope, a laser), drawn as a ribbon facing the camera.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public float StartWidth { get; set; } = 0.02f;
    public float EndWidth { get; set; } = 0.02f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions; when false they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    internal Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// A mark on a surface (a bullet hole, a scorch): a flat shape lying just off the surface, facing back along the
/// object's forward axis, which points into the surface.
/// </summary>
public sealed class Decal : Component
{
    public float Size { get; set; } = 0.15f;
    public Color Color { get; set; } = new(0.08f, 0.07f, 0.06f, 0.9f);
    public Mesh Mesh { get; set; } = Primitives.Disc;

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>A flat shape in the world that always faces the camera (markers, health bar backs, glows).</summary>
public sealed class Billboard : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public Material Material { get; set; } = Material.Effect;

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>Text shown at a point in the world (a name over a head), drawn on top of the picture at the projected point.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the text in pixels at 1280 x 720.</summary>
    public int FontSize { get; set; } = 18;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; } = new(0, 2.2f, 0);

    /// <summary>Beyond this distance from the camera the label is not shown.</summary>
    public float MaxDistance { get; set; } = 60f;

    /// <summary>Draws a dark outline so the text reads over any background.</summary>
    public bool Outline { get; set; } = true;

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>A full-screen picture over the 3D view (lens effects): a colour with alpha, optionally multiplied with a texture.</summary>
public sealed class ScreenOverlay : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Overlays with a higher order draw on top.</summary>
    public int Order { get; set; }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}
