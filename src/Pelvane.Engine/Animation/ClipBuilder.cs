using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Authoring clips in code:
/// <c>new ClipBuilder("Run", 0.6f, loop: true).Rotate("LeftKnee", 0f, new(30, 0, 0)).Event(0.3f, "Step").Build()</c>.
/// Keys may come in any order; a later key at the same time replaces the earlier one.
/// </summary>
public sealed class ClipBuilder
{
    private sealed class Keys<T>
    {
        public readonly SortedDictionary<float, T> ByTime = new();
        public Interp Mode;
    }

    private readonly string name;
    private readonly float length;
    private readonly bool loop;
    private readonly Interp mode;
    private readonly List<string> boneOrder = new();
    private readonly Dictionary<string, Keys<Quaternion>> rotations = new();
    private readonly Dictionary<string, Keys<Vector3>> positions = new();
    private readonly List<(string Path, string Property)> floatOrder = new();
    private readonly Dictionary<(string, string), Keys<float>> floats = new();
    private readonly List<ClipEvent> events = new();

    /// <param name="interpolation">The default for every curve; a key call may set its own curve's.</param>
    public ClipBuilder(string name, float length, bool loop = false, Interp interpolation = Interp.Linear)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "ClipBuilder: length must be positive");
        this.name = name;
        this.length = length;
        this.loop = loop;
        mode = interpolation;
    }

    /// <summary>A bone's local rotation at time t, as Euler degrees.</summary>
    public ClipBuilder Rotate(string bone, float t, Vector3 eulerDegrees, Interp? interpolation = null) =>
        RotateQuat(bone, t, Euler.ToQuaternion(eulerDegrees), interpolation);

    /// <summary>A bone's local rotation at time t (a separate name keeps <c>Rotate(bone, t, new(30, 0, 0))</c> unambiguous).</summary>
    public ClipBuilder RotateQuat(string bone, float t, Quaternion rotation, Interp? interpolation = null)
    {
        Key(rotations, bone, t, rotation, interpolation);
        return this;
    }

    /// <summary>A bone's local position at time t (the root or pelvis).</summary>
    public ClipBuilder Move(string bone, float t, Vector3 position, Interp? interpolation = null)
    {
        Key(positions, bone, t, position, interpolation);
        return this;
    }

    /// <summary>A float property (see <see cref="ClipProperties"/>) of the node at a path below the animator.</summary>
    public ClipBuilder Float(string path, string property, float t, float value, Interp? interpolation = null)
    {
        CheckTime(t);
        var key = (path ?? "", property);
        if (!floats.TryGetValue(key, out var k))
        {
            k = new Keys<float> { Mode = mode };
            floats[key] = k;
            floatOrder.Add(key);
        }
        if (interpolation is Interp m) k.Mode = m;
        k.ByTime[t] = value;
        return this;
    }

    public ClipBuilder Event(float t, string eventName, string? text = null, int number = 0, float value = 0f)
    {
        CheckTime(t);
        events.Add(new ClipEvent(t, eventName, new AnimationEventArgs(text, number, value)));
        return this;
    }

    public Clip Build()
    {
        var tracks = new List<BoneTrack>();
        foreach (var bone in boneOrder)
        {
            rotations.TryGetValue(bone, out var r);
            positions.TryGetValue(bone, out var p);
            tracks.Add(new BoneTrack(bone,
                r == null ? null : new QuatCurve(Times(r), Values(r), r.Mode),
                p == null ? null : new Vec3Curve(Times(p), Values(p), p.Mode)));
        }
        var ft = new List<FloatTrack>();
        foreach (var key in floatOrder)
        {
            var k = floats[key];
            ft.Add(new FloatTrack(key.Item1, key.Item2, new FloatCurve(Times(k), Values(k), k.Mode)));
        }
        return new Clip(name, length, loop, tracks, ft, events);
    }

    private void Key<T>(Dictionary<string, Keys<T>> into, string bone, float t, T value, Interp? interpolation)
    {
        CheckTime(t);
        if (!into.TryGetValue(bone, out var k))
        {
            k = new Keys<T> { Mode = mode };
            into[bone] = k;
            if (!boneOrder.Contains(bone)) boneOrder.Add(bone);
        }
        if (interpolation is Interp m) k.Mode = m;
        k.ByTime[t] = value;
    }

    private void CheckTime(float t)
    {
        if (!(t >= 0f && t <= length)) throw new ArgumentOutOfRangeException(nameof(t), "ClipBuilder " + name + ": key time " + t + " outside 0.." + length);
    }

    private float[] Times<T>(Keys<T> k)
    {
        var list = new List<float>(k.ByTime.Keys);
        // a loop without a closing key would jump from its last key back to the first
        if (loop && list.Count > 1 && list[^1] < length) list.Add(length);
        return list.ToArray();
    }

    private T[] Values<T>(Keys<T> k)
    {
        var list = new List<T>(k.ByTime.Values);
        if (loop && list.Count > 1 && k.ByTime.Keys.Last() < length) list.Add(list[0]);
        return list.ToArray();
    }
}
