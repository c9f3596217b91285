using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Emits and moves small sprites (sparks, smoke, dust, explosions). The engine simulates it after the late
/// updates each frame (<see cref="ParticleSimulation"/>); the backend draws <see cref="Particles"/>.
/// A cycle lasts <see cref="duration"/> seconds and repeats when <see cref="loop"/> is set; during it particles come at
/// <see cref="emissionRate"/> per second plus the <see cref="bursts"/>. Particles are kept in one pooled array.</summary>
public sealed class ParticleSystem : Component, IRenderListMember
{
    /// <summary>Start playing when the component first goes live (a new object, or its object first activated).
    /// Pooled effects call <see cref="Play"/> when they wake.</summary>
    public bool playOnCreation = true;

    /// <summary>Repeat the cycle forever; otherwise emission ends after one <see cref="duration"/>.</summary>
    public bool loop = true;

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration = 1f;

    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    public int maxParticles = 500;

    /// <summary>Particles per second during a cycle.</summary>
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    public ParticleBurst[]? bursts;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange lifetime = FloatRange.Constant(1f);

    /// <summary>Initial speed along the shape's direction, units per second.</summary>
    public FloatRange startSpeed = FloatRange.Constant(2f);

    /// <summary>Initial size, world units across.</summary>
    public FloatRange startSize = FloatRange.Constant(0.25f);

    /// <summary>Initial rotation, degrees.</summary>
    public FloatRange startRotation = FloatRange.Constant(0f);

    /// <summary>Spin, degrees per second.</summary>
    public FloatRange rotationSpeed = FloatRange.Constant(0f);

    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.White;

    /// <summary>Size multiplier over each particle's life.</summary>
    public LifeCurve sizeOverLife = LifeCurve.Constant(1f);

    /// <summary>Colour multiplier over each particle's life (fade out with an end alpha of 0).</summary>
    public LifeGradient colorOverLife = LifeGradient.Constant(Color.White);

    /// <summary>Acceleration in world space, units per second squared (e.g. (0, -9.81, 0)).</summary>
    public Vector3 gravity;

    /// <summary>Fraction of velocity lost per second (0 keeps it).</summary>
    public float drag;

    /// <summary>Where particles appear and which way they fly.</summary>
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere, circle and cone shapes, in world units.</summary>
    public float radius = 1f;

    /// <summary>Half-angle of the cone's spread, degrees.</summary>
    public float coneAngle = 30f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 boxSize = Vector3.One;

    /// <summary>Whether particles move with the transform (local) or stay where they were emitted (world).</summary>
    public ParticleSpace simulationSpace = ParticleSpace.Local;

    /// <summary>Run on real time, so the effect goes on while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>The picture of each particle; the backend draws a soft round dot when null.</summary>
    public Sprite? sprite;

    /// <summary>True to add colour onto what is behind (fire, sparks); false blends by alpha (smoke, dust).</summary>
    public bool additive;

    /// <summary>Draw order within the sorting layer: higher is drawn later, on top.</summary>
    public int sortingOrder;

    /// <summary>The sorting layer this is drawn in, by name (see <see cref="SortingLayers"/>); empty means the first
    /// layer. The layer comes before <see cref="sortingOrder"/> in the draw order.</summary>
    [SortingLayerName]
    public string sortingLayer = "";

    private string? _layerName;
    private int _layerIndex, _layerVersion;

    /// <summary>The position of <see cref="sortingLayer"/> in the project's order, back to front (unknown names sort first).</summary>
    public int SortingLayerIndex => SortingLayers.Resolve(sortingLayer, ref _layerName, ref _layerIndex, ref _layerVersion);

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _count;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while a cycle is running and emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True when it is neither playing nor showing any particle: a pooled effect can go back to sleep.</summary>
    public bool IsFinished => !_playing && _count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts a cycle (nothing changes if one is already emitting). Live particles are kept.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles fly on and fade out as usual, unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle; a playing system keeps emitting.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        var world = SceneObject?.World ?? World.Current;
        if (world is null || count <= 0) return;
        var ctx = new EmitFrame(this);
        for (int i = 0; i < count; i++)
            if (!EmitOne(world.Random, in ctx)) break;
    }

    /// <summary>Advances the simulation by <paramref name="delta"/> seconds: ages and moves the live particles, then emits
    /// what the cycle calls for. The engine calls this once a frame for every live system.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f) return;
        if (_count > 0) MoveParticles(delta);
        if (_emitting) RunCycle(delta);
        if (!_emitting && _playing && !loop && _count == 0) _playing = false;
    }

    private void MoveParticles(float dt)
    {
        // Gravity is a world acceleration; a local-space system feels it turned into its own frame.
        var g = simulationSpace == ParticleSpace.World ? gravity : Transform.InverseTransformDirection(gravity);
        var dv = g * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var sizes = sizeOverLife;
        var colors = colorOverLife;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + dv) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * sizes.Evaluate(t);
            p.Color = p.StartColor * colors.Evaluate(t);
        }
    }

    private void RunCycle(float dt)
    {
        var world = SceneObject.World;
        if (world is null) return;
        var random = world.Random;
        var ctx = new EmitFrame(this);
        float cycle = duration > 0f ? duration : 1e-3f;
        float remaining = dt;
        // Walk the frame cycle by cycle, so a loop that wraps inside one frame still fires the next cycle's early bursts.
        while (remaining > 0f && _emitting)
        {
            float from = _time;
            float to = MathF.Min(cycle, from + remaining);
            remaining -= to - from;

            var list = bursts;
            if (list is not null)
            {
                for (int b = 0; b < list.Length; b++)
                {
                    float bt = list[b].time;
                    if (bt >= from && (bt < to || (to >= cycle && bt == cycle)))
                        for (int n = 0; n < list[b].count; n++) if (!EmitOne(random, in ctx)) break;
                }
            }

            _emitDebt += emissionRate * (to - from);
            int due = (int)_emitDebt;
            _emitDebt -= due;
            for (int n = 0; n < due; n++) if (!EmitOne(random, in ctx)) break;

            _time = to;
            if (_time >= cycle)
            {
                if (loop) _time = 0f;
                else { _emitting = false; _time = cycle; }
            }
            if (to == from) break;
        }
    }

    // What every particle of one emission batch shares, read once.
    private readonly struct EmitFrame
    {
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;
        public readonly bool World;
        public readonly float SpreadTan;

        public EmitFrame(ParticleSystem s)
        {
            World = s.simulationSpace == ParticleSpace.World;
            ToWorld = World ? s.Transform.LocalToWorld : Matrix4x4.Identity;
            Rotation = World ? s.Transform.Rotation : Quaternion.Identity;
            SpreadTan = MathF.Tan(Math.Clamp(s.coneAngle, 0f, 89.9f) * FloatMath.Deg2Rad);
        }
    }

    private bool EmitOne(RandomSource random, in EmitFrame ctx)
    {
        int max = Math.Max(0, maxParticles);
        if (_count >= max) return false;
        if (_count == _particles.Length)
        {
            // Grow by doubling up to the cap: a few allocations while an effect warms up, none after.
            var grown = ParticleSimulation.Rent(Math.Min(max, Math.Max(16, _particles.Length * 2)));
            Array.Copy(_particles, grown, _count);
            ParticleSimulation.Return(_particles);
            _particles = grown;
        }

        Vector3 position, direction;
        switch (shape)
        {
            case ParticleShape.Sphere:
                position = random.InsideUnitSphere() * radius;
                direction = RandomOutwards(random, position);
                break;
            case ParticleShape.Circle:
            {
                var d = random.InsideUnitCircle();
                position = new Vector3(d * radius, 0f);
                float len = d.Length();
                if (len > 1e-6f) direction = new Vector3(d / len, 0f);
                else
                {
                    float angle = random.Range(0f, MathF.PI * 2f);
                    direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                }
                break;
            }
            case ParticleShape.Cone:
            {
                var d = random.InsideUnitCircle();
                position = new Vector3(d * radius, 0f);
                direction = Vector3.Normalize(new Vector3(d * ctx.SpreadTan, 1f));
                break;
            }
            case ParticleShape.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f) * boxSize.X, random.Range(-0.5f, 0.5f) * boxSize.Y, random.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = RandomOutwards(random, Vector3.Zero);
                break;
        }
        if (ctx.World)
        {
            position = Vector3.Transform(position, ctx.ToWorld);
            direction = Vector3.Transform(direction, ctx.Rotation);
        }

        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * startSpeed.Pick(random);
        p.Age = 0f;
        p.Lifetime = MathF.Max(lifetime.Pick(random), 1e-4f);
        p.StartSize = startSize.Pick(random);
        p.Size = p.StartSize * sizeOverLife.Evaluate(0f);
        p.Rotation = startRotation.Pick(random);
        p.RotationSpeed = rotationSpeed.Pick(random);
        p.StartColor = startColor;
        p.Color = startColor * colorOverLife.Evaluate(0f);
        return true;
    }

    private static Vector3 RandomOutwards(RandomSource random, Vector3 from)
    {
        float len = from.Length();
        if (len > 1e-6f) return from / len;
        for (int i = 0; i < 8; i++)
        {
            var v = random.InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-3f) return v / l;
        }
        return Vector3.UnitZ;
    }

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        if (playOnCreation) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        // Room for a typical effect now, while the object comes in, rather than by doubling in its first frames of play.
        if (_particles.Length == 0) _particles = ParticleSimulation.Rent(Math.Clamp(maxParticles, 0, ReservedParticles));
        var registry = RenderRegistry.Of(this);
        registry.ParticleSystems.Add(this);
        registry.World.GetOrAddSystem<ParticleSimulation>();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).ParticleSystems.Remove(this);

    private const int ReservedParticles = 64;

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => ReleaseBuffer();

    // Hands the particle buffer back to the shared store; the system plays on from an empty one if used again.
    internal void ReleaseBuffer()
    {
        ParticleSimulation.Return(_particles);
        _particles = [];
        _count = 0;
    }
}
