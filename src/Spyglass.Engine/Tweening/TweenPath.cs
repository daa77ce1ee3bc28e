using System.Numerics;

namespace Spyglass.Engine.Tweening;

/// <summary>
/// A path through points, travelled at constant speed: progress 0..1 maps to distance along the path.
/// Curves are measured with <c>resolution</c> straight samples per segment; the positions themselves are
/// evaluated on the true curve, so the path passes exactly through every point.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector2[] points;
    private readonly PathType type;
    private readonly int resolution;
    private readonly float[] lengths;

    /// <param name="points">at least one point; repeated neighbours are merged</param>
    public TweenPath(ReadOnlySpan<Vector2> points, PathType type, int resolution = 10)
    {
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        var unique = new List<Vector2>(points.Length) { points[0] };
        for (var i = 1; i < points.Length; i++)
            if (Vector2.DistanceSquared(points[i], unique[^1]) > 1e-12f) unique.Add(points[i]);
        this.points = unique.ToArray();
        this.type = type;
        this.resolution = type == PathType.Linear ? 1 : Math.Max(1, resolution);

        var samples = (this.points.Length - 1) * this.resolution;
        lengths = new float[samples + 1];
        var previous = this.points[0];
        for (var i = 1; i <= samples; i++)
        {
            var p = PointOn((i - 1) / this.resolution, (i - 1) % this.resolution + 1, this.resolution);
            lengths[i] = lengths[i - 1] + Vector2.Distance(previous, p);
            previous = p;
        }
    }

    public IReadOnlyList<Vector2> Points => points;

    public float Length => lengths[^1];

    /// <summary>The point at fraction <paramref name="t"/> of the length (clamped to the ends).</summary>
    public Vector2 Evaluate(float t)
    {
        if (points.Length == 1 || !(t > 0)) return points[0];
        if (t >= 1) return points[^1];
        var distance = t * Length;
        // The last sample whose distance is at most the one wanted.
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        var span = lengths[lo + 1] - lengths[lo];
        var f = span > 0 ? (distance - lengths[lo]) / span : 0;
        var segment = lo / resolution;
        var u = (lo % resolution + f) / resolution;
        return PointOnSegment(segment, u);
    }

    private Vector2 PointOn(int segment, int step, int steps) => PointOnSegment(segment, step / (float)steps);

    private Vector2 PointOnSegment(int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        if (u <= 0) return p1;
        if (u >= 1) return p2;
        if (type == PathType.Linear) return Vector2.Lerp(p1, p2, u);
        // Uniform Catmull-Rom; the ends are continued by mirroring the neighbour point.
        var p0 = segment > 0 ? points[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < points.Length ? points[segment + 2] : 2 * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}

/// <summary>Moves a position along a <see cref="TweenPath"/> that starts where the target is when the tween starts.</summary>
internal sealed class PathTweener : Tweener
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2[] waypoints;
    private readonly PathType type;
    private readonly int resolution;
    private TweenPath? path;

    public PathTweener(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2[] waypoints, float duration, PathType type, int resolution)
        : base(manager, duration, manager.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(waypoints));
        this.getter = getter;
        this.setter = setter;
        this.waypoints = (Vector2[])waypoints.Clone();
        this.type = type;
        this.resolution = resolution;
    }

    public TweenPath? Path => path;

    internal override void Startup()
    {
        var start = getter();
        var all = new Vector2[waypoints.Length + 1];
        all[0] = start;
        for (var i = 0; i < waypoints.Length; i++) all[i + 1] = IsRelative ? start + waypoints[i] : waypoints[i];
        path = new TweenPath(all, type, resolution);
    }

    internal override void Apply(float eased, int increments)
    {
        var p = path!;
        var v = p.Evaluate(eased);
        if (increments != 0) v += (p.Points[^1] - p.Points[0]) * increments;
        setter(v);
    }
}
