/*
 * Tests keyframe curves at three levels. Smooth vector and quaternion curves are compared with a
 * plain formula built from Segment, which picks the key pair, and Hermite, which blends one
 * coordinate. The hinted segment lookup is compared with the unhinted one. Last, a clip is played
 * on a rig and each bone is compared with its own curves at the animator's time.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Animation;

public class CurveTests
{
    // Catmull-Rom one coordinate at a time, as a plain reference: the curves must give the same bits
    private static float Hermite(float[] times, float p0, float p1, float p2, float p3, int i, float u)
    {
        float t1 = times[i], t2 = times[Math.Min(i + 1, times.Length - 1)];
        float t0 = i > 0 ? times[i - 1] : t1, t3 = i + 2 < times.Length ? times[i + 2] : t2;
        float span = t2 - t1;
        // Slopes are per unit of time; multiplying by span fits them to u, which runs from 0 to 1.
        // Coinciding times give 0 instead of a division by zero.
        float m1 = t2 > t0 ? (p2 - p0) / (t2 - t0) * span : 0f;
        float m2 = t3 > t1 ? (p3 - p1) / (t3 - t1) * span : 0f;
        float u2 = u * u, u3 = u2 * u;
        // Keep the order of the terms: regrouping float sums can change the last bit, which the
        // test compares.
        return (2 * u3 - 3 * u2 + 1) * p1 + (u3 - 2 * u2 + u) * m1 + (-2 * u3 + 3 * u2) * p2 + (u3 - u2) * m2;
    }

    /// <summary>
    /// Needs at least two keys, and returns an index whose i + 1 is also a key. For times 0, 1, 3:
    /// t = 1 gives (1, 0), as a key belongs to the segment it starts, t = 2 gives (1, 0.5), and t =
    /// 3 gives (1, 1).
    /// </summary>
    private static (int, float) Segment(float[] times, float t)
    {
        if (t <= times[0]) return (0, 0f);
        if (t >= times[^1]) return (times.Length - 2, 1f);
        // The loop needs no bound, since t is already known to lie before the last key.
        int i = 0;
        while (times[i + 1] <= t) i++;
        return (i, (t - times[i]) / (times[i + 1] - times[i]));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Smooth_curves_match_the_coordinate_by_coordinate_formula_to_the_bit(int keys)
    {
        // Seeded by the key count, so each case repeats the same data.
        var r = new Random(keys);
        var times = new float[keys];
        var vecs = new Vector3[keys];
        var quats = new Quaternion[keys];
        float at = 0f;
        for (int k = 0; k < keys; k++)
        {
            // The 0.05 minimum keeps the times strictly rising.
            at += 0.05f + (float)r.NextDouble();
            times[k] = at;
            // Every third key has a Y of negative zero, whose sign only a bit comparison notices.
            vecs[k] = new Vector3((float)r.NextDouble() * 4 - 2, k % 3 == 0 ? -0f : (float)r.NextDouble(), (float)r.NextDouble() - 0.5f);
            quats[k] = Euler.ToQuaternion(new Vector3(r.Next(-170, 170), r.Next(-170, 170), k % 2 == 0 ? 0 : r.Next(-90, 90)));
        }
        var vc = new Vec3Curve(times, vecs, Interp.Smooth);
        var qc = new QuatCurve(times, quats, Interp.Smooth);
        var q = new Quaternion[keys];
        // The expected values start from the keys as the curve holds them, not from the
        // quaternions passed in.
        for (int k = 0; k < keys; k++) q[k] = qc.KeyValue(k);
        // Repeats the end key for a missing neighbour: with two keys, -1 becomes 0 and 2 becomes
        // 1.
        int Clamp(int i) => Math.Clamp(i, 0, keys - 1);

        for (int s = 0; s <= 400; s++)
        {
            // Sweeps from 0.2 before the first key to 0.2 after the last, so both clamped ends are
            // covered.
            float t = times[0] - 0.2f + (times[^1] - times[0] + 0.4f) * s / 400f;
            var (i, u) = Segment(times, t);
            Vector3 a = vecs[Clamp(i - 1)], b = vecs[i], c = vecs[i + 1], d = vecs[Clamp(i + 2)];
            var wantV = new Vector3(Hermite(times, a.X, b.X, c.X, d.X, i, u), Hermite(times, a.Y, b.Y, c.Y, d.Y, i, u), Hermite(times, a.Z, b.Z, c.Z, d.Z, i, u));
            Quaternion e = q[Clamp(i - 1)], f = q[i], g = q[i + 1], h = q[Clamp(i + 2)];
            var raw = new Quaternion(Hermite(times, e.X, f.X, g.X, h.X, i, u), Hermite(times, e.Y, f.Y, g.Y, h.Y, i, u),
                Hermite(times, e.Z, f.Z, g.Z, h.Z, i, u), Hermite(times, e.W, f.W, g.W, h.W, i, u));
            // A sum this close to zero has no usable direction to normalize, so the segment's
            // first key is expected.
            var wantQ = raw.LengthSquared() < 1e-12f ? q[i] : Quaternion.Normalize(raw);

            Assert.Equal(Bits(wantV), Bits(vc.Evaluate(t)));
            Assert.Equal(Bits(wantQ), Bits(qc.Evaluate(t)));
        }
    }

    [Fact]
    public void A_segment_hint_finds_what_the_search_finds_wherever_it_points()
    {
        float[] times = [0.1f, 0.25f, 0.5f, 0.9f, 1.3f];
        var c = new FloatCurve(times, [0f, 1f, 2f, 3f, 4f], Interp.Smooth);
        // NaN, both outsides and a time just under the first key, followed by the exact keys and
        // an even sweep.
        var probes = new List<float> { float.NaN, -1f, 2f, 0.0999f };
        probes.AddRange(times);
        for (int s = 0; s <= 60; s++) probes.Add(0.05f + s * 0.021f);
        foreach (float t in probes)
        {
            c.Locate(t, out int wantI, out float wantU);
            // Runs from -2 to 5 for five keys, so hints outside the array are tried too.
            for (int hint = -2; hint <= times.Length; hint++)
            {
                int h = hint;
                c.Locate(t, ref h, out int i, out float u);
                Assert.Equal((wantI, BitConverter.SingleToUInt32Bits(wantU)), (i, BitConverter.SingleToUInt32Bits(u)));
            }
        }
    }

    /// <summary>
    /// Compares raw bits because float equality treats 0 and -0 as the same.
    /// </summary>
    private static (uint, uint, uint) Bits(Vector3 v) => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));
    private static (uint, uint, uint, uint) Bits(Quaternion q) =>
        (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_bone_of_a_clip_is_posed_by_its_own_keys_whether_or_not_they_share_times(bool sameTimes)
    {
        using var host = HeadlessHost.Start();
        var cb = new ClipBuilder("Walk", 1f, loop: true, Interp.Smooth)
            .Rotate("Hips", 0f, new(10, 0, 0)).Rotate("Hips", 0.5f, new(40, 0, 0)).Rotate("Hips", 1f, new(10, 0, 0))
            .Rotate("Knee", 0f, new(-20, 0, 0)).Rotate("Knee", 1f, new(-20, 0, 0))
            .Move("Hips", 0f, new(0, 1, 0)).Move("Hips", 1f, new(0, 1, 0));
        // Either all three tracks have keys at 0, 0.5 and 1, or the knee turns at 0.3 and the
        // hips' position has only its end keys.
        cb = sameTimes ? cb.Rotate("Knee", 0.5f, new(-60, 0, 0)).Move("Hips", 0.5f, new(0, 0.9f, 0)) : cb.Rotate("Knee", 0.3f, new(-60, 0, 0));
        var clip = cb.Build();
        var g = new AnimGraph("Keys");
        g.Layer("Base").Add("Walk", clip);
        var rig = new Rig(g);
        var hips = clip.Bones.Single(b => b.Bone == "Hips");
        var knee = clip.Bones.Single(b => b.Bone == "Knee");

        host.Step(19);
        // The remainder wraps a looped time back into the clip: 1.25 rounds of a 1 s clip is 0.25
        // s.
        float t = rig.Animator.Current().NormalizedTime * clip.Length % clip.Length;
        Assert.Equal(Quaternion.Normalize(hips.Rotation!.Evaluate(t)), rig.Hips.LocalRotation);
        Assert.Equal(Quaternion.Normalize(knee.Rotation!.Evaluate(t)), rig.Knee.LocalRotation);
        Assert.Equal(hips.Position!.Evaluate(t), rig.Hips.LocalPosition);
    }
}
