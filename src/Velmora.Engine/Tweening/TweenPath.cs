using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A path from the tween's start through its waypoints, walked at constant speed: each segment is sampled
/// <see cref="resolution"/> times to measure its length. Buffers are kept when the tween is recycled.
/// </summary>
internal sealed class TweenPath
{
    internal PathType type;
    internal int resolution = 10;
    Vector3[] _waypoints = new Vector3[4];
    int _waypointCount;
    Vector3[] _points = new Vector3[5];
    int _count;
    float[] _lengths = new float[41];
    int _samples;
    float _length;

    /// <summary>Last point minus first, added once per loop by an incremental path.</summary>
    internal Vector3 Change => _count > 0 ? _points[_count - 1] - _points[0] : Vector3.Zero;

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        if (_waypoints.Length < waypoints.Length) _waypoints = new Vector3[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        _waypointCount = waypoints.Length;
    }

    internal void Build(Vector3 start)
    {
        _count = _waypointCount + 1;
        if (_points.Length < _count) _points = new Vector3[_count];
        _points[0] = start;
        Array.Copy(_waypoints, 0, _points, 1, _waypointCount);

        int perSegment = type == PathType.Linear ? 1 : resolution;
        int segments = _count - 1;
        _samples = segments * perSegment + 1;
        if (_lengths.Length < _samples) _lengths = new float[_samples];
        _lengths[0] = 0f;
        var prev = _points[0];
        for (int k = 1; k < _samples; k++)
        {
            var p = PointAt(k / (float)perSegment);
            _lengths[k] = _lengths[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _length = _lengths[_samples - 1];
    }

    /// <summary>The point at fraction f (clamped to 0..1) of the path's length.</summary>
    internal Vector3 Evaluate(float f)
    {
        if (_count == 0) return Vector3.Zero;
        if (!(f > 0f)) return _points[0];
        if (f >= 1f || _length <= 0f) return f >= 1f ? _points[_count - 1] : _points[0];
        float target = f * _length;
        int lo = 0, hi = _samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float local = span > 0f ? (target - _lengths[lo]) / span : 0f;
        int perSegment = type == PathType.Linear ? 1 : resolution;
        return PointAt((lo + local) / perSegment);
    }

    /// <summary>The point at curve parameter g: segment floor(g), local parameter the rest.</summary>
    Vector3 PointAt(float g)
    {
        int segments = _count - 1;
        int i = Math.Clamp((int)MathF.Floor(g), 0, segments - 1);
        float u = Math.Clamp(g - i, 0f, 1f);
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < _count ? _points[i + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    internal void Clear()
    {
        _waypointCount = 0;
        _count = 0;
        _samples = 0;
        _length = 0f;
        type = PathType.CatmullRom;
        resolution = 10;
    }
}
