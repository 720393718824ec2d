using System.Numerics;

namespace Pelvane.Engine;

/// <summary>How a curve gets from one key to the next.</summary>
public enum Interp
{
    Linear,
    /// <summary>Passes through every key with matching slopes on both sides (Catmull-Rom).</summary>
    Smooth,
    /// <summary>Holds each key until the next one (flags such as visibility).</summary>
    Step,
}

/// <summary>Key times shared by the curve types: sorted, and a segment lookup.</summary>
public abstract class CurveBase
{
    private protected readonly float[] times;

    private protected CurveBase(float[] times, Interp mode)
    {
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException("Curve: key times must rise strictly");
        if (times.Length == 0) throw new ArgumentException("Curve: needs at least one key");
        this.times = times;
        Mode = mode;
    }

    public Interp Mode { get; }
    public int KeyCount => times.Length;
    public float KeyTime(int index) => times[index];
    public float Start => times[0];
    public float End => times[^1];

    /// <summary>Index i of the segment [times[i], times[i+1]] holding t, and how far along (0..1); held at the ends.</summary>
    internal void Locate(float t, out int i, out float u)
    {
        if (times.Length == 1 || t <= times[0]) { i = 0; u = 0f; return; }
        if (t >= times[^1]) { i = times.Length - 2; u = 1f; return; }
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        i = lo;
        u = (t - times[lo]) / (times[lo + 1] - times[lo]);
    }

    /// <summary><see cref="Locate"/> trying segment hint first, which it then sets: a clip played on mostly stays in
    /// the segment of its last sample. Only a t inside the hinted segment (its end excluded) takes it, where the
    /// search finds the same segment and the same u (at its start, the held start's 0).</summary>
    internal void Locate(float t, ref int hint, out int i, out float u)
    {
        int h = hint;
        if ((uint)h < (uint)(times.Length - 1) && times[h] <= t && t < times[h + 1])
        {
            i = h;
            u = (t - times[h]) / (times[h + 1] - times[h]);
            return;
        }
        Locate(t, out i, out u);
        hint = i;
    }

    /// <summary>True when both curves have the same key times, so one lookup serves both.</summary>
    internal bool SameKeys(CurveBase other) => other.times == times || other.times.AsSpan().SequenceEqual(times);

    private protected int Clamp(int i) => i < 0 ? 0 : i >= times.Length ? times.Length - 1 : i;

    /// <summary>What the tangents of segment i take from the key times alone.</summary>
    private protected struct SegmentSpans
    {
        public float Span, D1, D2;
        public bool Has1, Has2;
    }

    private protected SegmentSpans Spans(int i)
    {
        float t1 = times[i], t2 = times[Math.Min(i + 1, times.Length - 1)];
        float t0 = i > 0 ? times[i - 1] : t1, t3 = i + 2 < times.Length ? times[i + 2] : t2;
        return new SegmentSpans { Span = t2 - t1, D1 = t2 - t0, D2 = t3 - t1, Has1 = t2 > t0, Has2 = t3 > t1 };
    }

    /// <summary>The part of the Hermite step that depends on how far along the segment only: one per clip sample
    /// when every track shares the key times.</summary>
    internal struct HermiteWeights
    {
        public float H00, H10, H01, H11;

        public HermiteWeights(float u)
        {
            float u2 = u * u, u3 = u2 * u;
            H00 = 2 * u3 - 3 * u2 + 1; H10 = u3 - 2 * u2 + u; H01 = -2 * u3 + 3 * u2; H11 = u3 - u2;
        }
    }

    /// <summary>
    /// The two tangents of every segment, worked out once from the keys: a sample then only weighs four vectors.
    /// Per coordinate these are the operations of the one-coordinate Hermite below in the same order, so the same bits.
    /// </summary>
    private protected Vector4[] Tangents(Vector4[] p)
    {
        int n = p.Length;
        var m = new Vector4[Math.Max(0, 2 * (n - 1))];
        for (int i = 0; i + 1 < n; i++)
        {
            var b = Spans(i);
            Vector4 p0 = p[Clamp(i - 1)], p1 = p[i], p2 = p[i + 1], p3 = p[Clamp(i + 2)];
            m[2 * i] = b.Has1 ? (p2 - p0) / new Vector4(b.D1) * b.Span : Vector4.Zero;
            m[2 * i + 1] = b.Has2 ? (p3 - p1) / new Vector4(b.D2) * b.Span : Vector4.Zero;
        }
        return m;
    }

    /// <summary>The Hermite step in four coordinates at once.</summary>
    private protected static Vector4 Hermite(Vector4 p1, Vector4 p2, Vector4 m1, Vector4 m2, in HermiteWeights w) =>
        w.H00 * p1 + w.H10 * m1 + w.H01 * p2 + w.H11 * m2;

    /// <summary>Catmull-Rom in one coordinate, with non-uniform key spacing folded into the tangents.</summary>
    private protected float Hermite(float p0, float p1, float p2, float p3, int i, float u)
    {
        float t1 = times[i], t2 = times[Math.Min(i + 1, times.Length - 1)];
        float t0 = i > 0 ? times[i - 1] : t1, t3 = i + 2 < times.Length ? times[i + 2] : t2;
        float span = t2 - t1;
        float m1 = t2 > t0 ? (p2 - p0) / (t2 - t0) * span : 0f;
        float m2 = t3 > t1 ? (p3 - p1) / (t3 - t1) * span : 0f;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p1 + (u3 - 2 * u2 + u) * m1 + (-2 * u3 + 3 * u2) * p2 + (u3 - u2) * m2;
    }
}

public sealed class FloatCurve : CurveBase
{
    private readonly float[] values;

    public FloatCurve(float[] times, float[] values, Interp mode = Interp.Linear) : base(times, mode)
    {
        if (values.Length != times.Length) throw new ArgumentException("FloatCurve: one value per key");
        this.values = values;
    }

    public float KeyValue(int index) => values[index];

    public float Evaluate(float t)
    {
        Locate(t, out int i, out float u);
        if (values.Length == 1) return values[0];
        return Mode switch
        {
            Interp.Step => u >= 1f ? values[i + 1] : values[i],
            Interp.Smooth => Hermite(values[Clamp(i - 1)], values[i], values[i + 1], values[Clamp(i + 2)], i, u),
            _ => values[i] + (values[i + 1] - values[i]) * u,
        };
    }
}

public sealed class Vec3Curve : CurveBase
{
    private readonly Vector3[] values;
    private readonly Vector4[]? tangents; // smooth curves: two per segment

    public Vec3Curve(float[] times, Vector3[] values, Interp mode = Interp.Linear) : base(times, mode)
    {
        if (values.Length != times.Length) throw new ArgumentException("Vec3Curve: one value per key");
        this.values = values;
        if (mode == Interp.Smooth) tangents = Tangents(Array.ConvertAll(values, v => new Vector4(v, 0f)));
    }

    public Vector3 KeyValue(int index) => values[index];

    public Vector3 Evaluate(float t)
    {
        Locate(t, out int i, out float u);
        return EvaluateAt(i, u, new HermiteWeights(u));
    }

    /// <summary>The value in a segment found by <see cref="CurveBase.Locate"/>; w must be made from u.</summary>
    internal Vector3 EvaluateAt(int i, float u, in HermiteWeights w)
    {
        if (values.Length == 1) return values[0];
        switch (Mode)
        {
            case Interp.Step: return u >= 1f ? values[i + 1] : values[i];
            case Interp.Smooth:
                {
                    var h = Hermite(new Vector4(values[i], 0f), new Vector4(values[i + 1], 0f), tangents![2 * i], tangents[2 * i + 1], w);
                    return new Vector3(h.X, h.Y, h.Z);
                }
            default: return Vector3.Lerp(values[i], values[i + 1], u);
        }
    }

    /// <summary>The four vectors of a smooth segment's Hermite step, in its order.</summary>
    internal void CopySegment(int i, Span<Vector4> into)
    {
        into[0] = new Vector4(values[i], 0f); into[1] = tangents![2 * i]; into[2] = new Vector4(values[i + 1], 0f); into[3] = tangents[2 * i + 1];
    }
}

public sealed class QuatCurve : CurveBase
{
    private readonly Quaternion[] values;
    private readonly Vector4[]? tangents; // smooth curves: two per segment

    public QuatCurve(float[] times, Quaternion[] values, Interp mode = Interp.Linear) : base(times, mode)
    {
        if (values.Length != times.Length) throw new ArgumentException("QuatCurve: one value per key");
        // each key on the same hemisphere as the one before, so interpolation takes the short way round
        var v = new Quaternion[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var q = Quaternion.Normalize(values[i]);
            if (i > 0 && Quaternion.Dot(v[i - 1], q) < 0f) q = -q;
            v[i] = q;
        }
        this.values = v;
        if (mode == Interp.Smooth) tangents = Tangents(Array.ConvertAll(v, q => q.AsVector4()));
    }

    public Quaternion KeyValue(int index) => values[index];

    public Quaternion Evaluate(float t)
    {
        Locate(t, out int i, out float u);
        return EvaluateAt(i, u, new HermiteWeights(u));
    }

    /// <summary>The value in a segment found by <see cref="CurveBase.Locate"/>; w must be made from u.</summary>
    internal Quaternion EvaluateAt(int i, float u, in HermiteWeights w)
    {
        if (values.Length == 1) return values[0];
        switch (Mode)
        {
            case Interp.Step: return u >= 1f ? values[i + 1] : values[i];
            case Interp.Smooth:
                {
                    var q = Hermite(values[i].AsVector4(), values[i + 1].AsVector4(), tangents![2 * i], tangents[2 * i + 1], w).AsQuaternion();
                    return q.LengthSquared() < 1e-12f ? values[i] : Quaternion.Normalize(q);
                }
            default: return Quaternion.Slerp(values[i], values[i + 1], u);
        }
    }

    /// <summary>The four vectors of a smooth segment's Hermite step, in its order.</summary>
    internal void CopySegment(int i, Span<Vector4> into)
    {
        into[0] = values[i].AsVector4(); into[1] = tangents![2 * i]; into[2] = values[i + 1].AsVector4(); into[3] = tangents[2 * i + 1];
    }
}

/// <summary>
/// A clip's smooth curves on shared keys, flattened: per segment, per curve, the four vectors of its Hermite step
/// (start, start tangent, end, end tangent). The step is the curves' own, operation for operation.
/// </summary>
internal sealed class FlatSmooth
{
    /// <summary>Rotation curves in track order: which track each one is.</summary>
    internal readonly int[] RotTrack, PosTrack;
    internal readonly Vector4[] Rot, Pos;

    private FlatSmooth(int[] rotTrack, Vector4[] rot, int[] posTrack, Vector4[] pos)
    {
        RotTrack = rotTrack; Rot = rot; PosTrack = posTrack; Pos = pos;
    }

    internal static FlatSmooth? TryBuild(BoneTrack[] tracks)
    {
        int keys = -1;
        var rotTrack = new List<int>();
        var posTrack = new List<int>();
        for (int k = 0; k < tracks.Length; k++)
        {
            var r = tracks[k].Rotation;
            var p = tracks[k].Position;
            if (r != null) { if (r.Mode != Interp.Smooth) return null; keys = r.KeyCount; rotTrack.Add(k); }
            if (p != null) { if (p.Mode != Interp.Smooth) return null; keys = p.KeyCount; posTrack.Add(k); }
        }
        if (keys < 2) return null;
        int segs = keys - 1;
        var rot = new Vector4[segs * rotTrack.Count * 4];
        var pos = new Vector4[segs * posTrack.Count * 4];
        for (int i = 0; i < segs; i++)
        {
            for (int j = 0; j < rotTrack.Count; j++)
                tracks[rotTrack[j]].Rotation!.CopySegment(i, rot.AsSpan((i * rotTrack.Count + j) * 4, 4));
            for (int j = 0; j < posTrack.Count; j++)
                tracks[posTrack[j]].Position!.CopySegment(i, pos.AsSpan((i * posTrack.Count + j) * 4, 4));
        }
        return new FlatSmooth(rotTrack.ToArray(), rot, posTrack.ToArray(), pos);
    }
}
