using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.World;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line (<see cref="LineRenderer.TextureScale"/> times).</summary>
    Stretch,
    /// <summary>Repeated along the line, <see cref="LineRenderer.TextureScale"/> times per world unit.</summary>
    Tile,
    /// <summary>Repeated once per segment (<see cref="LineRenderer.TextureScale"/> times per segment).</summary>
    RepeatPerSegment,
}

/// <summary>
/// A polyline drawn as triangles: width and colour run from the start values to the end values along its
/// length; corners are bevelled, or rounded with <see cref="CornerVertices"/> extra points. Points are
/// world positions, or local to the object when <see cref="UseWorldSpace"/> is off. Width is in world units.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    private const int MaxPiecesPerSegment = 1024;

    private readonly List<Vector2> points = new();
    private readonly List<Vector2> pts = new();
    private readonly List<float> dist = new();
    private readonly List<Joint> joints = new();
    private float startWidth = 1f;
    private float endWidth = 1f;
    private int cornerVertices;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = CheckWidth(value);
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = CheckWidth(value);
    }

    /// <summary>Sets both widths (reads the start width).</summary>
    public float Width
    {
        get => startWidth;
        set => startWidth = endWidth = CheckWidth(value);
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours (reads the start colour).</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>The picture repeated along the line (its region of the texture); none draws flat colour.</summary>
    public Sprite? Sprite { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public float TextureScale { get; set; } = 1f;

    /// <summary>Extra points on the arc of each corner (0 bevels the corner); at most 90.</summary>
    public int CornerVertices
    {
        get => cornerVertices;
        set => cornerVertices = Math.Clamp(value, 0, 90);
    }

    public int PositionCount => points.Count;
    public IReadOnlyList<Vector2> Positions => points;

    public Vector2 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)points.Count) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
    }

    public void AddPosition(Vector2 position) => points.Add(position);

    public void ClearPositions() => points.Clear();

    private static float CheckWidth(float w) =>
        w >= 0 && !float.IsInfinity(w) ? w : throw new ArgumentOutOfRangeException(nameof(w), "line width must not be negative");

    // ---- geometry ----

    private struct Joint
    {
        public Vector2 StartL, StartR, EndL, EndR;
        public bool Fan;
        public Vector2 Center, Inner, OuterPrev, OuterNext;
    }

    protected internal override void Emit(DrawList list, in WorldView view)
    {
        if (StartColor.A <= 0 && EndColor.A <= 0) return;
        if (!BuildPoints()) return;
        var n = pts.Count;
        var total = dist[n - 1];
        var closed = Loop && n >= 4;

        // Whole-line cull: the points' box grown by the widest half width.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var s = view.ToScreen(pts[i]);
            lo = Vector2.Min(lo, s);
            hi = Vector2.Max(hi, s);
        }
        var grow = new Vector2(MathF.Max(startWidth, endWidth) / 2 * view.PixelsPerUnit);
        if (!view.Overlaps(lo - grow, hi + grow)) return;

        BuildJoints(closed, total);
        var tex = Sprite?.Texture ?? Texture.White;
        for (var s = 0; s < n - 1; s++)
        {
            EmitSegment(list, view, tex, s, total);
            var j = joints[s + 1];
            if (j.Fan && (s + 1 < n - 1 || closed)) EmitFan(list, view, tex, j, ColorAt(dist[s + 1] / total), UvAt(SegmentU(s, total).u1, 0.5f));
        }
    }

    /// <summary>Points in world space without repeats; false when there is nothing to draw.</summary>
    private bool BuildPoints()
    {
        pts.Clear();
        dist.Clear();
        if (points.Count < 2) return false;
        var m = Transform.LocalToWorld;
        for (var i = 0; i < points.Count; i++) AddPoint(UseWorldSpace ? points[i] : Vector2.Transform(points[i], m));
        if (Loop && pts.Count >= 3) AddPoint(pts[0]);
        return pts.Count >= 2 && dist[^1] > 0;
    }

    private void AddPoint(Vector2 p)
    {
        if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < 1e-12f) return;
        dist.Add(pts.Count == 0 ? 0 : dist[^1] + Vector2.Distance(pts[^1], p));
        pts.Add(p);
    }

    private float HalfWidthAt(float t) => (startWidth + (endWidth - startWidth) * t) / 2;

    private Color32 ColorAt(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t, 0, 1)).ToColor32();

    private static Vector2 Dir(Vector2 a, Vector2 b) => Vector2.Normalize(b - a);
    private static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    private void BuildJoints(bool closed, float total)
    {
        var n = pts.Count;
        joints.Clear();
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var hw = HalfWidthAt(dist[i] / total);
            var hasPrev = i > 0 || closed;
            var hasNext = i < n - 1 || closed;
            var j = new Joint();
            if (!hasPrev || !hasNext)
            {
                var d = hasNext ? Dir(p, pts[i + 1]) : Dir(pts[i - 1], p);
                var nrm = Left(d) * hw;
                j.StartL = j.EndL = p + nrm;
                j.StartR = j.EndR = p - nrm;
                joints.Add(j);
                continue;
            }
            // In a closed line the first and last points are the same corner.
            var prevA = i > 0 ? pts[i - 1] : pts[n - 2];
            var nextB = i < n - 1 ? pts[i + 1] : pts[1];
            var dp = Dir(prevA, p);
            var dn = Dir(p, nextB);
            var np = Left(dp);
            var nn = Left(dn);
            var cross = dp.X * dn.Y - dp.Y * dn.X;
            if (MathF.Abs(cross) < 1e-5f && Vector2.Dot(dp, dn) > 0)
            {
                j.StartL = j.EndL = p + np * hw;
                j.StartR = j.EndR = p - np * hw;
                joints.Add(j);
                continue;
            }
            // The inner side meets at the mitre point (kept within the shorter segment); the outer side gets a bevel or an arc.
            var side = cross > 0 ? 1f : -1f;
            var bis = np + nn;
            Vector2 inner;
            if (bis.LengthSquared() < 1e-8f) inner = p;
            else
            {
                bis = Vector2.Normalize(bis);
                var len = hw / MathF.Max(Vector2.Dot(bis, nn), 1e-3f);
                var shorter = MathF.Min(Vector2.Distance(prevA, p), Vector2.Distance(p, nextB));
                len = MathF.Min(len, MathF.Sqrt(hw * hw + shorter * shorter));
                inner = p + side * bis * len;
            }
            var outerPrev = p - side * np * hw;
            var outerNext = p - side * nn * hw;
            if (side > 0)
            {
                j.EndL = j.StartL = inner;
                j.EndR = outerPrev;
                j.StartR = outerNext;
            }
            else
            {
                j.EndR = j.StartR = inner;
                j.EndL = outerPrev;
                j.StartL = outerNext;
            }
            j.Fan = true;
            j.Center = p;
            j.Inner = inner;
            j.OuterPrev = outerPrev;
            j.OuterNext = outerNext;
            joints.Add(j);
        }
    }

    private (float u0, float u1) SegmentU(int s, float total) => TextureMode switch
    {
        LineTextureMode.Tile => (dist[s] * TextureScale, dist[s + 1] * TextureScale),
        LineTextureMode.RepeatPerSegment => (0, TextureScale),
        _ => (dist[s] / total * TextureScale, dist[s + 1] / total * TextureScale),
    };

    private Vector2 UvAt(float u, float v)
    {
        if (Sprite is not { } s) return new Vector2(0.5f, 0.5f);
        var f = u - MathF.Floor(u);
        if (f == 0 && u > 0) f = 1;
        return s.UvMin + new Vector2(f, v) * (s.UvMax - s.UvMin);
    }

    private void EmitSegment(DrawList list, in WorldView view, Texture tex, int s, float total)
    {
        var a = joints[s];
        var b = joints[s + 1];
        var ca = ColorAt(dist[s] / total);
        var cb = ColorAt(dist[s + 1] / total);
        var (u0, u1) = SegmentU(s, total);

        // Cut the quad where the texture repeats, so every piece maps into the sprite's own region.
        var pieces = 1;
        if (Sprite is not null && u1 > u0)
        {
            var count = (int)MathF.Ceiling(u1 - 1e-4f) - (int)MathF.Floor(u0 + 1e-4f);
            if (count > 1 && count <= MaxPiecesPerSegment) pieces = count;
        }
        var ua = u0;
        var tileStart = MathF.Floor(u0 + 1e-4f);
        for (var k = 0; k < pieces; k++)
        {
            var ub = k == pieces - 1 ? u1 : tileStart + k + 1;
            var ta = u1 > u0 ? (ua - u0) / (u1 - u0) : 0;
            var tb = u1 > u0 ? (ub - u0) / (u1 - u0) : 1;
            var tile = pieces > 1 ? tileStart + k : 0;
            var la = Vector2.Lerp(a.StartL, b.EndL, ta);
            var ra = Vector2.Lerp(a.StartR, b.EndR, ta);
            var lb = Vector2.Lerp(a.StartL, b.EndL, tb);
            var rb = Vector2.Lerp(a.StartR, b.EndR, tb);
            var c0 = Lerp(ca, cb, ta);
            var c1 = Lerp(ca, cb, tb);
            var uvA0 = Uv(ua - tile, 0, pieces);
            var uvA1 = Uv(ua - tile, 1, pieces);
            var uvB0 = Uv(ub - tile, 0, pieces);
            var uvB1 = Uv(ub - tile, 1, pieces);
            var vla = new DrawVertex(view.ToScreen(la), uvA0, c0);
            var vra = new DrawVertex(view.ToScreen(ra), uvA1, c0);
            var vlb = new DrawVertex(view.ToScreen(lb), uvB0, c1);
            var vrb = new DrawVertex(view.ToScreen(rb), uvB1, c1);
            list.AddTriangle(tex, vla, vlb, vrb);
            list.AddTriangle(tex, vla, vrb, vra);
            ua = ub;
        }
    }

    // With one piece the u may run past 1 (Stretch scaled up), which needs the texture to wrap; pieces stay inside.
    private Vector2 Uv(float u, float v, int pieces)
    {
        if (Sprite is not { } s) return new Vector2(u, v);
        if (pieces == 1) return s.UvMin + new Vector2(u, v) * (s.UvMax - s.UvMin);
        return s.UvMin + new Vector2(Math.Clamp(u, 0, 1), v) * (s.UvMax - s.UvMin);
    }

    private void EmitFan(DrawList list, in WorldView view, Texture tex, in Joint j, Color32 color, Vector2 uv)
    {
        var hw = Vector2.Distance(j.OuterPrev, j.Center);
        var a0 = MathF.Atan2(j.OuterPrev.Y - j.Center.Y, j.OuterPrev.X - j.Center.X);
        var a1 = MathF.Atan2(j.OuterNext.Y - j.Center.Y, j.OuterNext.X - j.Center.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep <= -MathF.PI) sweep += 2 * MathF.PI;
        var inner = new DrawVertex(view.ToScreen(j.Inner), uv, color);
        var prev = new DrawVertex(view.ToScreen(j.OuterPrev), uv, color);
        var steps = cornerVertices + 1;
        for (var k = 1; k <= steps; k++)
        {
            Vector2 p;
            if (k == steps) p = j.OuterNext;
            else
            {
                var a = a0 + sweep * k / steps;
                p = j.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * hw;
            }
            var next = new DrawVertex(view.ToScreen(p), uv, color);
            list.AddTriangle(tex, inner, prev, next);
            prev = next;
        }
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));
}
