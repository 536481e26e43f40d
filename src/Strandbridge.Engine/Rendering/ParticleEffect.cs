using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Rendering;

/// <summary>
/// Simple world-space particles (pops, bursts, confetti), stored as one array per attribute with a fixed
/// <see cref="Capacity"/>: nothing is allocated while it plays, and emissions beyond the capacity are dropped.
/// <see cref="Play"/> starts emission: <see cref="BurstCount"/> particles at once (at the next frame, so an
/// effect placed just after it was created bursts in the right spot), then <see cref="RatePerSecond"/> for
/// <see cref="Duration"/> seconds, repeating when <see cref="Looping"/>. Particles move by velocity and
/// <see cref="Gravity"/> in scaled time in <c>OnFrame</c>, colour from <see cref="StartColor"/> to
/// <see cref="EndColor"/> and size from <see cref="StartSize"/> to <see cref="StartSize"/> x
/// <see cref="EndSizeScale"/> over their life. Randomness comes from the host's one generator.
/// The window draws the first <see cref="ParticleCount"/> entries of the arrays.
/// </summary>
public sealed class ParticleEffect : Component, IDrawable, IPreparedComponent
{
    public const int DefaultCapacity = 128;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Color[] _startColors = Array.Empty<Color>();
    private float[] _sizes = Array.Empty<float>();
    private float[] _startSizes = Array.Empty<float>();
    private float[] _ages = Array.Empty<float>();
    private float[] _lifetimes = Array.Empty<float>();
    private int _capacity;
    private float _time;
    private float _rateCarry;
    private bool _burstPending;

    public ParticleEffect() => _capacity = DefaultCapacity;

    /// <summary>
    /// Most particles alive at once. Setting it clears; the arrays are made at that size when first needed, so a
    /// template that sets its own capacity never builds the default ones.
    /// </summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            var c = Math.Max(1, value);
            if (c == _capacity) return;
            _capacity = c;
            ParticleCount = 0;
        }
    }

    public int ParticleCount { get; private set; }

    // --- arrays for the renderer: entries 0..ParticleCount-1 are alive ---

    public Vector3[] Positions => EnsureArrays()._positions;

    public Vector3[] Velocities => EnsureArrays()._velocities;

    public Color[] Colors => EnsureArrays()._colors;

    public float[] Sizes => EnsureArrays()._sizes;

    public float[] Ages => EnsureArrays()._ages;

    public float[] Lifetimes => EnsureArrays()._lifetimes;

    // --- settings ---

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is drawn from these instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>Colour at the end of life; null fades the start colour to transparent.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>0..1: each particle's start size varies by up to this fraction either way.</summary>
    public float StartSizeVariation { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 0.3f;

    public float StartSpeedMin { get; set; } = 2f;

    public float StartSpeedMax { get; set; } = 4f;

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 1f;

    /// <summary>World acceleration, for example (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; }

    /// <summary>Particles emitted at once when playback starts (and at each loop).</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Particles per second while emitting.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public ParticleEffectShape Shape { get; set; } = ParticleEffectShape.Sphere;

    /// <summary>Half-angle in degrees of <see cref="ParticleEffectShape.Cone"/>.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the ball or disc particles start in, world units.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Start playing when the component is activated (created active, or switched on).</summary>
    public bool PlayOnActivate { get; set; } = true;

    /// <summary>
    /// Destroy the object once playback has ended and the last particle has died (one-shot effects); a copy made by
    /// <see cref="Scene.InstantiatePooled"/> is put back in its pool instead.
    /// </summary>
    public bool DestroyOnFinish { get; set; }

    /// <summary>Whether new particles are still being emitted.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _burstPending || ParticleCount > 0;

    /// <summary>Starts (or restarts) emission from the beginning of a cycle.</summary>
    public void Play()
    {
        IsEmitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _burstPending = BurstCount > 0;
    }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        _burstPending = false;
        if (clear) ParticleCount = 0;
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits particles now at the object's position (as many as fit).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        EnsureArrays();
        var n = Math.Min(count, _capacity - ParticleCount);
        for (var k = 0; k < n; k++) Spawn(origin, rotation);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds; <c>OnFrame</c> calls it with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var hadAnything = IsPlaying;

        // Age first, so particles born this frame start at age 0 where they were emitted.
        Age(dt);

        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount);
        }

        if (IsEmitting)
        {
            _time += dt;
            var rate = float.IsFinite(RatePerSecond) && RatePerSecond > 0f ? RatePerSecond : 0f;
            var duration = float.IsFinite(Duration) && Duration > 1e-4f ? Duration : 1e-4f;
            var emitTime = dt;
            if (_time >= duration)
            {
                emitTime = MathF.Max(0f, dt - (_time - duration));
                if (Looping)
                {
                    _time -= duration * MathF.Floor(_time / duration);
                    _burstPending = BurstCount > 0;
                }
                else
                {
                    IsEmitting = false;
                }
            }

            _rateCarry += rate * emitTime;
            var whole = (int)_rateCarry;
            if (whole > 0)
            {
                _rateCarry -= whole;
                Emit(whole);
            }
        }

        if (hadAnything && !IsPlaying && DestroyOnFinish) Scene.Release(SceneObject);
    }

    // Arrays made with the effect, not at its first burst in play.
    protected override void OnCreate() => EnsureArrays();

    void IPreparedComponent.Prepare() => EnsureArrays();

    protected override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivate() => Stop(clear: true);

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    private void Age(float dt)
    {
        var gravity = Gravity * dt;
        var drag = MathF.Max(0f, 1f - Drag * dt);
        var growEnd = EndSizeScale;
        var fixedEnd = EndColor;
        for (var i = 0; i < ParticleCount; i++)
        {
            var age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }

            _ages[i] = age;
            var v = (_velocities[i] + gravity) * drag;
            _velocities[i] = v;
            _positions[i] += v * dt;
            var t = age / _lifetimes[i];
            var start = _startColors[i];
            _colors[i] = Color.Lerp(start, fixedEnd ?? start.WithAlpha(0f), t);
            _sizes[i] = _startSizes[i] * (1f + (growEnd - 1f) * t);
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        var random = Random;
        Vector3 direction;
        Vector3 start;
        switch (Shape)
        {
            case ParticleEffectShape.Cone:
            {
                var cosMax = PortableMath.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                var cos = random.Range(cosMax, 1f);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var phi = random.Range(0f, MathF.PI * 2f);
                direction = Vector3.Transform(new Vector3(sin * PortableMath.Cos(phi), cos, sin * PortableMath.Sin(phi)), rotation);
                start = origin + Vector3.Transform(Disc(random) * ShapeRadius, rotation);
                break;
            }

            case ParticleEffectShape.Up:
                direction = Vector3.Transform(Vector3.UnitY, rotation);
                start = origin + Vector3.Transform(Disc(random) * ShapeRadius, rotation);
                break;

            default:
            {
                direction = UnitSphere(random);
                start = origin + direction * (ShapeRadius * random.Range(0f, 1f));
                break;
            }
        }

        var i = ParticleCount++;
        var speed = random.Range(StartSpeedMin, StartSpeedMax);
        var palette = StartColors;
        var color = palette is { Length: > 0 } ? palette[random.Range(0, palette.Length)] : StartColor;
        var variation = Math.Clamp(StartSizeVariation, 0f, 1f);
        var size = StartSize * (variation > 0f ? random.Range(1f - variation, 1f + variation) : 1f);

        _positions[i] = start;
        _velocities[i] = direction * speed;
        _startColors[i] = color;
        _colors[i] = color;
        _startSizes[i] = size;
        _sizes[i] = size;
        _ages[i] = 0f;
        _lifetimes[i] = MathF.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax));
    }

    private ParticleEffect EnsureArrays()
    {
        var c = _capacity;
        if (_positions.Length == c) return this;
        _positions = new Vector3[c];
        _velocities = new Vector3[c];
        _colors = new Color[c];
        _startColors = new Color[c];
        _sizes = new float[c];
        _startSizes = new float[c];
        _ages = new float[c];
        _lifetimes = new float[c];
        return this;
    }

    private void RemoveAt(int i)
    {
        var last = --ParticleCount;
        if (i == last) return;
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _colors[i] = _colors[last];
        _startColors[i] = _startColors[last];
        _sizes[i] = _sizes[last];
        _startSizes[i] = _startSizes[last];
        _ages[i] = _ages[last];
        _lifetimes[i] = _lifetimes[last];
    }

    /// <summary>A point in the unit disc of the x-z plane.</summary>
    private static Vector3 Disc(Services.GameRandom random)
    {
        var r = MathF.Sqrt(random.Range(0f, 1f));
        var phi = random.Range(0f, MathF.PI * 2f);
        return new Vector3(r * PortableMath.Cos(phi), 0f, r * PortableMath.Sin(phi));
    }

    private static Vector3 UnitSphere(Services.GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * PortableMath.Cos(phi), z, r * PortableMath.Sin(phi));
    }
}
