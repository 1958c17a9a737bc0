using System.Numerics;
using Runtime.Animation;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> about the object's up axis, spreading by <see cref="ParticleSystem.coneAngle"/>.</summary>
    Cone = 0,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, flying outward.</summary>
    Sphere = 1,
}

/// <summary>A burst of particles at a time of the system's cycle.</summary>
[Serializable]
public class ParticleBurst
{
    public float time;
    public int count = 10;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small CPU particle system: particles emitted by rate and bursts over a cycle of <see cref="duration"/>
/// seconds, with lifetime, speed and size drawn from ranges, falling by gravity, their colour and size changing over
/// their life; drawn by the host as quads facing the camera. Draws come from the engine's one generator, so a seeded
/// run repeats. Simulated in world space on the scaled clock.
/// </summary>
public class ParticleSystem : Component
{
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake;
    public int maxParticles = 200;
    public Vector2 startLifetime = new(0.5f, 1f);
    public Vector2 startSpeed = new(1f, 2f);
    public Vector2 startSize = new(0.05f, 0.1f);
    public Color startColor = Color.White;

    /// <summary>Times the world's gravity.</summary>
    public float gravityModifier;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float rateOverTime;

    public List<ParticleBurst> bursts = [];
    public ParticleShape shape = ParticleShape.Cone;
    public float coneAngle = 25f;
    public float shapeRadius = 0.05f;

    /// <summary>The colour over life is the start colour times the lerp from this to <see cref="colorOverLifetimeEnd"/>.</summary>
    public Color colorOverLifetimeStart = Color.White;

    public Color colorOverLifetimeEnd = Color.White;

    /// <summary>Size factor over life (0..1); none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Particles live relative to the system's object (its place and turn left out), so they move with it.</summary>
    public bool simulateInLocalSpace;

    /// <summary>Set while a canvas graphic draws this system, so the 3D pass leaves it alone.</summary>
    public bool DrawnOnCanvas { get; set; }

    private readonly List<Particle> particles = [];
    private bool emitting;
    private float cycleTime;
    private float emitCarry;
    private int nextBurst;

    /// <summary>The live particles, oldest first.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    public int ParticleCount => particles.Count;

    /// <summary>True while it emits or any of its particles lives.</summary>
    public bool IsPlaying => emitting || particles.Count > 0;

    public bool IsEmitting => emitting;

    protected internal override void Awake()
    {
        if (playOnAwake)
            Play(withChildren: false);
    }

    /// <summary>Starts a new cycle (the particles alive keep flying), on the children's systems too by default.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.emitting = true;
            system.cycleTime = 0f;
            system.emitCarry = 0f;
            system.nextBurst = 0;
            system.EmitBursts();
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles go at once, otherwise they live out their time.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var system in Systems(withChildren))
        {
            system.emitting = false;
            if (clear)
                system.particles.Clear();
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
            system.particles.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var random = Engine.Random;
        var origin = simulateInLocalSpace ? Vector3.Zero : Transform.Position;
        var rotation = simulateInLocalSpace ? Quaternion.Identity : Transform.Rotation;
        for (var i = 0; i < count && particles.Count < maxParticles; i++)
        {
            Vector3 offset, direction;
            if (shape == ParticleShape.Sphere)
            {
                var inside = random.InsideUnitSphere;
                offset = inside * shapeRadius;
                direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : random.OnUnitSphere;
            }
            else
            {
                var disc = random.InsideUnitCircle;
                offset = Vector3.Transform(new Vector3(disc.X, 0f, disc.Y) * shapeRadius, rotation);
                // A direction inside the cone: tilted from the axis by up to the cone angle, round the axis at random.
                var tilt = random.Range(0f, coneAngle) * MathF.PI / 180f;
                var turn = random.Range(0f, MathF.PI * 2f);
                var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
                direction = Vector3.Transform(local, rotation);
            }
            particles.Add(new Particle
            {
                Position = origin + offset,
                Velocity = direction * random.Range(startSpeed.X, startSpeed.Y),
                Lifetime = random.Range(startLifetime.X, startLifetime.Y),
                StartSize = random.Range(startSize.X, startSize.Y),
            });
        }
    }

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Moves the system on by <paramref name="delta"/> seconds: emission, ageing, motion.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f)
            return;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * delta;
            p.Position += p.Velocity * delta;
            particles[i] = p;
        }
        if (!emitting)
            return;
        cycleTime += delta;
        emitCarry += rateOverTime * delta;
        var whole = (int)emitCarry;
        emitCarry -= whole;
        Emit(whole);
        EmitBursts();
        if (cycleTime >= duration)
        {
            if (looping)
            {
                cycleTime -= duration;
                nextBurst = 0;
                EmitBursts();
            }
            else
                emitting = false;
        }
    }

    private void EmitBursts()
    {
        while (nextBurst < bursts.Count && bursts[nextBurst] is { } burst && burst.time <= cycleTime)
        {
            Emit(burst.count);
            nextBurst++;
        }
    }

    /// <summary>The colour of a particle at its point of life.</summary>
    public Color ColorOf(in Particle particle)
    {
        var over = Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, particle.Life01);
        return new Color(startColor.R * over.R, startColor.G * over.G, startColor.B * over.B, startColor.A * over.A);
    }

    public float SizeOf(in Particle particle) => particle.StartSize * (sizeOverLifetime?.Evaluate(particle.Life01) ?? 1f);

    private IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    /// <summary>Every active particle system of the engine the host draws in 3D (not those a canvas draws).</summary>
    public static List<ParticleSystem> AllSystems(Engine engine) =>
        engine.FindObjectsOfType<ParticleSystem>().Where(s => s.IsActiveAndEnabled && !s.DrawnOnCanvas && s.particles.Count > 0).ToList();
}
