/*
 * Simulates a preset burst of points on the CPU. Play seeds the random generator, fills the
 * particle array through Emit and registers an active effect with the graphics world. Simulate
 * then ages, moves and compacts the array until nothing is left, when Finish unregisters the
 * effect and may destroy its object. The first alive entries of the array are the current
 * particles. The emission helpers draw from one shared generator, so changing the order or number
 * of draws changes everything emitted after them.
 */
using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>
/// A short particle effect from a preset. Particles are cheap CPU points simulated in the late
/// frame (headless too, so tests see them live and end); the window draws them. When the last
/// particle is gone the effect stops and, with <see cref="DestroyWhenDone"/>, removes its object.
/// <see cref="Color"/> tints the preset's own colours; <see cref="Scale"/> scales sizes and speeds.
/// </summary>
public sealed class ParticleEffect : Behaviour, IRegistered
{
    public ParticlePreset Preset = ParticlePreset.Sparks;
    public Color Color = Color.White;
    public float Scale = 1f;
    public bool PlayOnAwake = true;
    public bool DestroyWhenDone = true;

    internal enum Kind : byte { Ball, Streak, Flake }

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Delay;
        public float Size0, Size1;
        public Color Color0, Color1;
        public float Gravity, Drag, Emission;
        public float Spin, Angle;
        public Kind Kind;
    }

    Particle[]? particles;
    int alive;
    bool playing;
    uint rng;
    int IRegistered.RegistrySlot { get; set; } = -1;

    public bool IsPlaying => playing;

    /// <summary>Particles still alive (waiting ones included).</summary>
    public int AliveCount => playing ? alive : 0;

    /// <summary>
    /// Covers waiting particles too, so a reader has to check Delay. The span looks into the live
    /// array, which Simulate compacts and Play refills, so it should not be kept across either.
    /// </summary>
    internal ReadOnlySpan<Particle> Particles => particles == null ? default : particles.AsSpan(0, alive);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable()
    {
        // Disabling keeps the particles and the playing flag, so an interrupted effect is
        // registered again here and goes on from where it was.
        if (playing) GraphicsWorld.Of(Runtime).particles.Add(this);
    }

    protected override void OnDisable() => GraphicsWorld.Of(Runtime).particles.Remove(this);

    /// <summary>Starts the effect again from its first particle, at the object's current pose.</summary>
    public void Play()
    {
        // Xorshift started from zero would return zero for ever; setting the lowest bit rules that
        // seed out.
        rng = (uint)(GraphicsWorld.Of(Runtime).NextEnableStamp() * 2654435761u) | 1u;
        alive = 0;
        Emit();
        playing = alive > 0;
        // An effect started while disabled is not registered here; OnEnable does it later because
        // playing is set.
        if (playing && IsActiveAndEnabled) GraphicsWorld.Of(Runtime).particles.Add(this);
        // A preset without a case in Emit yields no particles, so the effect ends at once.
        if (!playing) Finish();
    }

    /// <summary>Ends the effect at once (and removes its object when asked to).</summary>
    public void Stop()
    {
        // Stopping an idle effect does nothing, so DestroyWhenDone does not remove its object
        // here.
        if (!playing) return;
        alive = 0;
        Finish();
    }

    void Finish()
    {
        playing = false;
        RuntimeOrNull?.FindSystem<GraphicsWorld>()?.particles.Remove(this);
        if (DestroyWhenDone && owner != null && owner.IsLive) Runtime.Destroy(owner);
    }

    /// <summary>
    /// Leaves the clone stopped and without a buffer; its own Play has to allocate and fill one.
    /// </summary>
    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRegistered)this).RegistrySlot = -1;
        particles = null;
        alive = 0;
        playing = false;
    }

    internal void Simulate(float dt)
    {
        if (!playing || particles == null) return;
        var g = new Vector3(0f, -9.81f, 0f);
        int w = 0;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            // A waiting particle neither ages nor moves. Time left over when the delay runs out is
            // not carried on: with steps of 0.02, a delay of 0.05 takes three steps and ageing
            // begins on the fourth.
            if (p.Delay > 0f)
            {
                p.Delay -= dt;
                particles[w++] = p;
                continue;
            }
            p.Age += dt;
            // An expired particle is removed by not being copied. Since w never passes i, the
            // copies below cannot overwrite an entry still to be read, and survivors keep their
            // order.
            if (p.Age >= p.Life) continue;
            p.Velocity += g * (p.Gravity * dt);
            // The floor at zero stops a long step from reversing the motion: drag 6 with a step of
            // 0.2 would give a factor of -0.2.
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            particles[w++] = p;
        }
        alive = w;
        if (alive == 0) Finish();
    }

    // ---- emission ----

    float Rand01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        // The low 24 bits fit a float exactly, so the result runs from 0 up to but not including
        // 1.
        return (rng & 0xFFFFFF) / 16777216f;
    }

    float Range(float a, float b) => a + (b - a) * Rand01();

    Vector3 OnSphere()
    {
        // Uniform height and uniform angle spread directions evenly over the sphere's surface;
        // uniform latitude would crowd the poles.
        float z = Range(-1f, 1f), a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A direction within a cone of half-angle (degrees) around an axis.</summary>
    Vector3 InCone(Vector3 axis, float halfAngle)
    {
        // Heights between the cosine and 1 cover the cap evenly: 22 degrees gives z from about
        // 0.927 to 1. The result is then turned from +z onto the axis.
        float cosMax = MathF.Cos(halfAngle * MathUtil.Deg2Rad);
        float z = Range(cosMax, 1f), a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        return Vector3.Transform(local, MathUtil.FromToRotation(Vector3.UnitZ, axis));
    }

    ref Particle Next()
    {
        particles ??= new Particle[64];
        // Growing replaces the array, so a reference from an earlier call then points into the old
        // one. Finish filling a particle before asking for the next. Confetti's 70 particles grow
        // it from 64 to 128.
        if (alive == particles.Length) Array.Resize(ref particles, alive * 2);
        ref var p = ref particles[alive++];
        // Slots are reused by later plays, so fields a preset leaves unset, such as Delay or Spin,
        // must be cleared.
        p = default;
        return ref p;
    }

    void Emit()
    {
        var t = Transform;
        var origin = t.Position;
        // A zero or negative scale counts as 1.
        float k = Scale <= 0f ? 1f : Scale;
        var tint = Color;
        switch (Preset)
        {
            case ParticlePreset.Sparks:
                Streaks(origin, OnSphereFn, 22, 3.5f * k, 8f * k, 0.3f, 0.55f, 0.07f * k, tint);
                break;
            case ParticlePreset.Smoke:
                // Delays step from 0 to 0.4 s, so the nine puffs appear one after another.
                for (int i = 0; i < 9; i++) Puff(origin, k, tint, i * 0.05f, 0.55f);
                break;
            case ParticlePreset.Explosion:
                for (int i = 0; i < 16; i++)
                {
                    ref var p = ref Next();
                    p.Kind = Kind.Ball;
                    p.Position = origin + OnSphere() * Range(0f, 0.3f) * k;
                    p.Velocity = OnSphere() * Range(1.5f, 4.5f) * k;
                    p.Life = Range(0.45f, 0.8f);
                    p.Size0 = Range(0.25f, 0.45f) * k; p.Size1 = Range(0.6f, 0.9f) * k;
                    p.Color0 = Color.FromHex("#FFF2A0") * tint; p.Color1 = Color.FromHex("#E2401A").WithAlpha(0f) * tint;
                    // Negative gravity makes the fireball rise, at 0.15 x 9.81, about 1.47 units
                    // per second squared before drag.
                    p.Drag = 4f; p.Gravity = -0.15f; p.Emission = 1f;
                }
                Streaks(origin, OnSphereFn, 28, 6f * k, 13f * k, 0.35f, 0.7f, 0.06f * k, tint);
                // These puffs get white, so the effect's colour tints only the fireball and the
                // streaks.
                for (int i = 0; i < 10; i++) Puff(origin + OnSphere() * 0.4f * k, k * 1.5f, Color.White, 0.2f + i * 0.03f, 0.45f);
                break;
            case ParticlePreset.MuzzleFlash:
            {
                var fwd = t.Forward;
                for (int i = 0; i < 4; i++)
                {
                    ref var p = ref Next();
                    p.Kind = Kind.Ball;
                    p.Position = origin + fwd * (0.06f * i * k);
                    p.Velocity = fwd * (2.5f - i * 0.4f) * k;
                    p.Life = Range(0.06f, 0.1f);
                    // Balls further along the barrel line start smaller: 0.16, 0.13, 0.10 and 0.07
                    // before scaling.
                    p.Size0 = (0.16f - i * 0.03f) * k; p.Size1 = 0.04f * k;
                    p.Color0 = Color.FromHex("#FFF6C8") * tint; p.Color1 = Color.FromHex("#FF9A2E").WithAlpha(0.2f) * tint;
                    p.Emission = 1f;
                }
                for (int i = 0; i < 7; i++)
                {
                    ref var p = ref Next();
                    p.Kind = Kind.Streak;
                    p.Position = origin;
                    p.Velocity = InCone(fwd, 22f) * Range(6f, 12f) * k;
                    p.Life = Range(0.06f, 0.14f);
                    p.Size0 = 0.035f * k; p.Size1 = 0.01f * k;
                    p.Color0 = Color.FromHex("#FFE7A0") * tint; p.Color1 = Color.FromHex("#FF7A1A").WithAlpha(0f) * tint;
                    p.Drag = 6f; p.Emission = 1f;
                }
                break;
            }
            case ParticlePreset.Burst:
                for (int i = 0; i < 26; i++)
                {
                    ref var p = ref Next();
                    p.Kind = Kind.Ball;
                    p.Position = origin;
                    p.Velocity = OnSphere() * Range(2f, 4.5f) * k;
                    p.Life = Range(0.45f, 0.8f);
                    p.Size0 = Range(0.05f, 0.09f) * k; p.Size1 = 0f;
                    p.Color0 = tint; p.Color1 = tint.WithAlpha(0.6f * tint.A);
                    p.Drag = 3.5f; p.Gravity = 0.3f; p.Emission = 0.6f;
                }
                break;
            case ParticlePreset.Confetti:
                for (int i = 0; i < 70; i++)
                {
                    ref var p = ref Next();
                    p.Kind = Kind.Flake;
                    p.Position = origin + new Vector3(Range(-0.3f, 0.3f), 0f, Range(-0.1f, 0.1f)) * k;
                    p.Velocity = InCone(Vector3.UnitY, 35f) * Range(5f, 10f) * k;
                    p.Life = Range(2.2f, 3.2f);
                    p.Size0 = p.Size1 = Range(0.07f, 0.12f) * k;
                    // Six colours and a draw of 0.5 give index 3; the remainder keeps the index
                    // inside the array.
                    var c = Confetti[(int)(Rand01() * Confetti.Length) % Confetti.Length] * tint;
                    p.Color0 = c; p.Color1 = c.WithAlpha(0f);
                    // Drag balances gravity at a fall of about 0.35 x 9.81 / 2.2 = 1.56 units per
                    // second, which makes the flakes flutter down slowly.
                    p.Gravity = 0.35f; p.Drag = 2.2f; p.Emission = 0.25f;
                    p.Spin = Range(-12f, 12f); p.Angle = Range(0f, MathF.Tau);
                }
                break;
        }
    }

    static readonly Color[] Confetti =
    {
        Color.FromHex("#FF4D6D"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"),
        Color.FromHex("#4D9DE0"), Color.FromHex("#B084F5"), Color.FromHex("#FF8C42"),
    };

    Func<Vector3> OnSphereFn => OnSphere;

    /// <summary>
    /// Speed is drawn from v0 to v1 and life from l0 to l1, separately for each streak; the second
    /// size is 30% of the width.
    /// </summary>
    void Streaks(Vector3 origin, Func<Vector3> dir, int n, float v0, float v1, float l0, float l1, float width, Color tint)
    {
        for (int i = 0; i < n; i++)
        {
            ref var p = ref Next();
            p.Kind = Kind.Streak;
            p.Position = origin;
            p.Velocity = dir() * Range(v0, v1);
            p.Life = Range(l0, l1);
            p.Size0 = width; p.Size1 = width * 0.3f;
            p.Color0 = Color.FromHex("#FFE27A") * tint; p.Color1 = Color.FromHex("#FF5A10").WithAlpha(0.1f) * tint;
            p.Gravity = 1f; p.Drag = 1.5f; p.Emission = 1f;
        }
    }

    void Puff(Vector3 origin, float k, Color tint, float delay, float alpha)
    {
        ref var p = ref Next();
        p.Kind = Kind.Ball;
        p.Position = origin + OnSphere() * 0.12f * k;
        p.Velocity = (OnSphere() * 0.5f + new Vector3(0f, 1.1f, 0f)) * k;
        p.Life = Range(0.9f, 1.5f);
        p.Delay = delay;
        p.Size0 = Range(0.12f, 0.2f) * k; p.Size1 = Range(0.45f, 0.65f) * k;
        var grey = Color.FromHex("#B8B8BE") * tint;
        // The tint's alpha is multiplied in again because WithAlpha is handed the complete new
        // value.
        p.Color0 = grey.WithAlpha(alpha * tint.A); p.Color1 = grey.WithAlpha(0f);
        p.Drag = 1.8f; p.Gravity = -0.05f;
    }
}
