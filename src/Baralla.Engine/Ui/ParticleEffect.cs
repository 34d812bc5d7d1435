using System.Numerics;

namespace Baralla.Engine;

/// <summary>One particle, in the design pixels of its effect's node.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Rotation;
    public float Spin;
    public Color Color;
}

/// <summary>A simple burst-and-stream particle effect (confetti, sparkles). Particles live in a fixed pool,
/// so a running effect allocates nothing.</summary>
public sealed class ParticleEffect : Graphic
{
    private Particle[] _pool = new Particle[128];
    private int _count;
    private float _emitDebt;

    public ParticleEffect() => RaycastTarget = false;

    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetLook(ref _sprite, value);
    }

    public int MaxParticles
    {
        get => _pool.Length;
        set => _pool = new Particle[Math.Max(1, value)];
    }

    /// <summary>Particles thrown out at once each time the effect is enabled.</summary>
    public int Burst { get; set; } = 40;

    /// <summary>Particles per second while enabled.</summary>
    public float Rate { get; set; }

    public float Lifetime { get; set; } = 1.6f;

    public float MinSpeed { get; set; } = 150f;

    public float MaxSpeed { get; set; } = 450f;

    /// <summary>Direction of emission in degrees (90 is straight up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 70f;

    public Vector2 Gravity { get; set; } = new(0, -500f);

    public float StartSize { get; set; } = 18f;

    public float EndSize { get; set; } = 8f;

    /// <summary>Colours picked at random for new particles.</summary>
    public Color[] Palette { get; set; } = [Color.White];

    public float SpinSpeed { get; set; } = 360f;

    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    public int Count => _count;

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * Math.Clamp(p.Age / MathF.Max(0.001f, p.Life), 0, 1);

    protected override void OnEnable()
    {
        _count = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    public void Emit(int n)
    {
        if (n > 0)
            Node.MarkChanged();
        var random = Runtime.Random;
        for (var i = 0; i < n && _count < _pool.Length; i++)
        {
            var angle = (Direction + (float)(random.NextDouble() * 2 - 1) * Spread) * Rotations.DegToRad;
            var speed = MinSpeed + (float)random.NextDouble() * (MaxSpeed - MinSpeed);
            _pool[_count++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * (0.7f + 0.3f * (float)random.NextDouble()),
                Rotation = (float)random.NextDouble() * 360f,
                Spin = ((float)random.NextDouble() * 2 - 1) * SpinSpeed,
                Color = Palette.Length == 0 ? Color.White : Palette[random.Next(Palette.Length)],
            };
        }
    }

    protected override void Update()
    {
        // Live particles move every frame, and the last one's going is a change too.
        var hadParticles = _count > 0;
        var dt = Clock.DeltaTime;
        if (Rate > 0)
        {
            _emitDebt += Rate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (hadParticles || _count > 0)
            Node.MarkChanged();
    }
}
