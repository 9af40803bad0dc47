using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Animation;

/// <summary>A value drawn uniformly between two ends (equal ends: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    internal float Pick(ParticleRandom r) => Max <= Min ? Min : Min + (Max - Min) * (float)r.NextDouble();
}

/// <summary>
/// An emitter's random source: draws the very numbers a <see cref="Random"/> made with the same seed draws (the same
/// subtractive generator), called directly where the library's is dispatched through its implementation at every
/// draw, and made of two objects where the library's takes three.
/// </summary>
internal sealed class ParticleRandom
{
    private readonly int[] _s = new int[56];
    private int _next;
    private int _nextp = 21;

    public ParticleRandom(int seed)
    {
        var s = _s;
        var mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble()
    {
        var a = _next + 1;
        if (a >= 56) a = 1;
        var b = _nextp + 1;
        if (b >= 56) b = 1;
        var s = _s;
        var v = s[a] - s[b];
        if (v == int.MaxValue) v--;
        if (v < 0) v += int.MaxValue;
        s[a] = v;
        _next = a;
        _nextp = b;
        return v * (1.0 / int.MaxValue);
    }
}

/// <summary>A number of particles emitted at a time of the emission cycle, repeated <paramref name="Cycles"/> times.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.05f);

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
}

/// <summary>
/// A small procedural emitter drawn as quads of a sprite (or a white square). Bursts and a rate emit during a cycle of
/// <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>); each particle gets a lifetime, speed, size,
/// rotation and colour from their ranges, the colour tinted by <see cref="StartColor"/> at emission; it falls with
/// <see cref="Gravity"/> and changes size and colour over its life. Units are those of the space it lives in: world
/// units, or canvas units under a UI canvas (then it draws through the canvas's mapping to the screen). World space
/// outside a canvas maps to the screen through <see cref="WorldToScreen"/>. Particles use their own random source so
/// that effects do not disturb the game's seeded draws.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public Color Color;
    }

    private static int _seedCounter;

    /// <summary>
    /// Maps a world point outside any canvas to screen pixels (origin top-left). The default treats one world unit as
    /// 100 canvas units about the screen's centre; the renderer with the camera replaces it.
    /// </summary>
    public static Func<Vector3, Vector2> WorldToScreen { get; set; } = DefaultWorldToScreen;

    public static Vector2 DefaultWorldToScreen(Vector3 p) => Canvas.ToScreenPixels(p * 100f);

    // ----- settings -----
    public float Duration = 1;
    public bool Looping;
    public bool PlayOnAwake = true;
    public bool UseUnscaledTime;
    public int MaxParticles = 200;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    public MinMax StartLifetime = new(0.6f, 1f);
    public MinMax StartSpeed = new(2f, 4f);
    public MinMax StartSize = new(0.1f, 0.2f);
    /// <summary>Degrees.</summary>
    public MinMax StartRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity = 0f;
    /// <summary>Each particle's colour is drawn between these two, then tinted by <see cref="StartColor"/>.</summary>
    public Color StartColorMin = Color.White;
    public Color StartColorMax = Color.White;
    /// <summary>A tint on the colour of the particles emitted from now on (the effect's colour, set by callers).</summary>
    public Color StartColor = Color.White;

    public Vector3 Gravity = Vector3.Zero;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public float RateOverTime;
    public List<ParticleBurst> Bursts = new();

    /// <summary>Particles start within this radius of the centre.</summary>
    public float ShapeRadius;
    /// <summary>Centre direction of emission in degrees (90 = up).</summary>
    public float Direction = 90;
    /// <summary>Full width of the emission fan in degrees (360 = every direction).</summary>
    public float Spread = 360;

    /// <summary>Size multiplier over normalised life; null keeps the size.</summary>
    public AnimationCurve? SizeOverLifetime;
    /// <summary>Colour multiplier at the end of life (reached linearly from white); the default fades out.</summary>
    public Color EndColor = new(1, 1, 1, 0);

    public Sprite? Sprite;
    public BlendMode Blend = BlendMode.Alpha;

    // ----- state -----
    [NotCloned] private Particle[] _particles = Array.Empty<Particle>();
    [NotCloned] private int _count;
    [NotCloned] private int _limit;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _emitting;
    [NotCloned] private float _cycleTime;
    [NotCloned] private bool _freshCycle;
    [NotCloned] private float _rateCarry;
    // The seed is taken when the system is made; its generator (a few hundred bytes to set up) at the first particle.
    [NotCloned] private readonly int _seed = Interlocked.Increment(ref _seedCounter) * 7919;
    [NotCloned] private ParticleRandom? _random;

    public bool IsPlaying => _playing;
    public bool isPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public int particleCount => _count;

    /// <summary>Starts emitting from the start of the cycle (does nothing while already playing).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) foreach (var c in Children()) c.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) foreach (var c in Children()) c.StopSelf(clear);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) foreach (var c in Children()) c._count = 0;
    }

    /// <summary>Emits particles now, playing or not (those past the cap are not made and draw no random numbers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (count > 1 || _count == _particles.Length) Reserve(_count + count);
        var n = Math.Min(count, _limit - _count);
        if (n <= 0) return;
        var r = _random ??= new ParticleRandom(_seed);
        if (FrameDrawing.Skipped)
        {
            // No frame shows where they fly: the particles only live out their lives.
            var lifetime = StartLifetime;
            var fresh = _particles.AsSpan(_count, n);
            for (var i = 0; i < fresh.Length; i++) fresh[i] = new Particle { Life = Math.Max(0.01f, lifetime.Pick(r)) };
            _count += n;
            return;
        }
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var m = world ? Transform.LocalToWorld : default;
        for (var i = 0; i < n; i++) EmitOne(r, world, m);
    }

    /// <summary>
    /// Room for <paramref name="need"/> particles within the cap (the largest MaxParticles seen at an emission): the
    /// buffer grows by need, as most effects only ever hold a few of their 200 particles.
    /// </summary>
    private void Reserve(int need)
    {
        if (_limit < MaxParticles) _limit = MaxParticles;
        need = Math.Min(need, _limit);
        if (need > _particles.Length) Array.Resize(ref _particles, Math.Min(_limit, Math.Max(need, Math.Max(8, _particles.Length * 2))));
    }

    private IEnumerable<ParticleSystem> Children()
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (p != this) yield return p;
    }

    private void PlaySelf()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _freshCycle = true;
        _rateCarry = 0;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) { _count = 0; _playing = false; PlaySelf(); }
    }

    protected override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0) return;
        if (_emitting) Emission(dt);
        Simulate(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emission(float dt)
    {
        var duration = Math.Max(0.0001f, Duration);
        var from = _cycleTime;
        var to = from + dt;
        var include = _freshCycle;
        _freshCycle = false;
        for (var guard = 0; guard < 16; guard++)
        {
            var end = Math.Min(to, duration);
            EmitBursts(from, end, include);
            if (RateOverTime > 0)
            {
                _rateCarry += RateOverTime * (end - from);
                var n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            if (to < duration) { _cycleTime = to; return; }
            if (!Looping)
            {
                _emitting = false;
                _cycleTime = duration;
                return;
            }
            to -= duration;
            from = 0;
            include = true;
        }
        _cycleTime = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitBursts(float from, float to, bool includeStart)
    {
        var bursts = Bursts;
        for (var k = 0; k < bursts.Count; k++)
        {
            var b = bursts[k];
            for (var c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                var t = b.Time + c * b.Interval;
                if ((t > from || (includeStart && t >= from)) && t <= to) Emit(b.Count);
            }
        }
    }

    // One drawn particle, its room already made; m maps it to the world when it lives there.
    private void EmitOne(ParticleRandom r, bool world, Matrix4x4 m)
    {
        var angle = (Direction + (float)(r.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var radius = ShapeRadius * MathF.Sqrt((float)r.NextDouble());
        var ra = (float)(r.NextDouble() * Math.PI * 2);
        var offset = new Vector3(MathF.Cos(ra) * radius, MathF.Sin(ra) * radius, 0);
        var speed = StartSpeed.Pick(r);
        var p = new Particle
        {
            Position = offset,
            Velocity = dir * speed,
            Life = Math.Max(0.01f, StartLifetime.Pick(r)),
            Size = StartSize.Pick(r),
            Rotation = StartRotation.Pick(r),
            Spin = AngularVelocity.Pick(r),
            Color = Color.Lerp(StartColorMin, StartColorMax, (float)r.NextDouble()) * StartColor,
        };
        if (world)
        {
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.TransformNormal(p.Velocity, m);
        }
        _particles[_count++] = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Simulate(float dt)
    {
        if (FrameDrawing.Skipped)
        {
            for (var i = 0; i < _count;)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                if (p.Age >= p.Life) _particles[i] = _particles[--_count];
                else i++;
            }
            return;
        }
        var drag = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    public override void Render(IRenderDevice device)
    {
        if (_count == 0) return;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorld;
        var tex = Sprite?.Texture ?? Texture2D.WhiteTexture;
        var uv = Sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        var aspect = Sprite is { } s && s.Rect.Height > 0 ? s.Rect.Width / s.Rect.Height : 1f;
        // Under a canvas every corner goes through the main camera's view: found once for all the particles.
        var screen = canvas is not null ? Canvas.ProjectionOf(Camera.Main, Screen.Width, Screen.Height) : default;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Life;
            var size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1);
            if (size <= 0) continue;
            var color = p.Color * Color.Lerp(Color.White, EndColor, life);
            if (color.A <= 0) continue;
            var rad = p.Rotation * MathF.PI / 180f;
            var hx = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * (size * aspect / 2);
            var hy = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0) * (size / 2);
            var c = p.Position;
            Vector2 P(Vector3 q)
            {
                var w = local ? Vector3.Transform(q, m) : q;
                return canvas is not null ? screen.ToPixels(w) : WorldToScreen(w);
            }
            device.DrawQuad(tex,
                new QuadVertex(P(c - hx + hy), new Vector2(uv.X, uv.Y), color),
                new QuadVertex(P(c - hx - hy), new Vector2(uv.X, uv.W), color),
                new QuadVertex(P(c + hx - hy), new Vector2(uv.Z, uv.W), color),
                new QuadVertex(P(c + hx + hy), new Vector2(uv.Z, uv.Y), color),
                Blend);
        }
    }
}
