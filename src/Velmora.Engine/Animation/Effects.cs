using System.Numerics;

namespace Velmora.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 position, velocity;
    public float age, lifetime, size;
    public Color startColor;
}

/// <summary>
/// Bursts of small particles the backend draws as dots: each starts at the object's world position with a speed
/// in a random direction within <see cref="spreadDegrees"/> around <see cref="direction"/>, falls with
/// <see cref="gravity"/>, fades from its colour to <see cref="endColor"/> and dies after its lifetime.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    Particle[] _particles = new Particle[64];
    int _count;
    Random _random = new();

    public int burstCount = 12;
    public float minSpeed = 1f, maxSpeed = 3f;
    public float minLifetime = 0.4f, maxLifetime = 0.8f;
    public float startSize = 0.1f, endSize;
    public Color startColor = Color.white;
    public Color endColor = Color.clear;
    public Vector2 direction = Vector2.UnitY;
    public float spreadDegrees = 360f;
    public Vector2 gravity;
    public bool playOnEnable;

    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);
    public bool isPlaying => _count > 0;

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, endColor, p.lifetime > 0 ? p.age / p.lifetime : 1);
    public float SizeOf(in Particle p) => startSize + (endSize - startSize) * (p.lifetime > 0 ? p.age / p.lifetime : 1);

    /// <summary>Seeds the random choices (tests).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public void Play() => Emit(burstCount);

    public void Stop() => _count = 0;

    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_count + count > _particles.Length) Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        var origin = transform.position;
        var baseAngle = MathF.Atan2(direction.Y, direction.X);
        for (var i = 0; i < count; i++)
        {
            var a = baseAngle + ((float)_random.NextDouble() - 0.5f) * spreadDegrees * (MathF.PI / 180f);
            var speed = minSpeed + (float)_random.NextDouble() * (maxSpeed - minSpeed);
            _particles[_count++] = new Particle
            {
                position = new Vector2(origin.X, origin.Y),
                velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                lifetime = minLifetime + (float)_random.NextDouble() * (maxLifetime - minLifetime),
                size = startSize,
                startColor = startColor,
            };
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    internal override void AfterClone(CloneMap map)
    {
        _particles = new Particle[_particles.Length];
        _count = 0;
        _random = new Random();
    }
}

/// <summary>A fading line behind a moving object: its world positions over the last <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    public struct Point
    {
        public Vector2 position;
        public float age;
    }

    Point[] _points = new Point[64];
    int _count;

    public float time = 0.3f;
    public float startWidth = 0.1f, endWidth;
    public Color startColor = Color.white;
    public Color endColor = Color.clear;
    public bool emitting = true;
    /// <summary>A new point is recorded once the object moved this far.</summary>
    public float minVertexDistance = 0.02f;

    public int pointCount => _count;
    /// <summary>Oldest first.</summary>
    public ReadOnlySpan<Point> points => _points.AsSpan(0, _count);

    public void Clear() => _count = 0;

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _points[i];
            p.age += dt;
            if (p.age > time) continue;
            _points[w++] = p;
        }
        _count = w;
        if (!emitting) return;
        var pos = transform.position;
        var here = new Vector2(pos.X, pos.Y);
        if (_count > 0 && Vector2.Distance(_points[_count - 1].position, here) < minVertexDistance) return;
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = new Point { position = here };
    }

    internal override void AfterClone(CloneMap map)
    {
        _points = new Point[_points.Length];
        _count = 0;
    }
}
