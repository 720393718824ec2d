namespace Pelvane.Engine;

/// <summary>The keyed motion of one bone: a rotation curve and, for the root or pelvis, a position curve.</summary>
public sealed class BoneTrack
{
    public BoneTrack(string bone, QuatCurve? rotation, Vec3Curve? position)
    {
        Bone = bone;
        Rotation = rotation;
        Position = position;
    }

    public string Bone { get; }
    public QuatCurve? Rotation { get; }
    public Vec3Curve? Position { get; }
}

/// <summary>
/// A float driven on a node below the animator: <see cref="Path"/> is relative to the animator's node
/// ("" is the node itself), <see cref="Property"/> a name registered in <see cref="ClipProperties"/>.
/// </summary>
public sealed class FloatTrack
{
    public FloatTrack(string path, string property, FloatCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve;
    }

    public string Path { get; }
    public string Property { get; }
    public FloatCurve Curve { get; }
}

/// <summary>Optional payload of an animation event.</summary>
public readonly record struct AnimationEventArgs(string? String, int Int, float Float)
{
    /// <summary>The layer whose state passed the event.</summary>
    public int Layer { get; init; }
}

public readonly record struct ClipEvent(float Time, string Name, AnimationEventArgs Args);

/// <summary>Scripts on an animator's node that want the events its clips pass.</summary>
public interface IAnimationEvents
{
    void OnAnimationEvent(string name, AnimationEventArgs args);
}

/// <summary>An authored animation: bone curves, float tracks and events over <see cref="Length"/> seconds.</summary>
public sealed class Clip
{
    private readonly BoneTrack[] bones;
    private readonly FloatTrack[] floats;
    private readonly ClipEvent[] events;

    public Clip(string name, float length, bool loop, IEnumerable<BoneTrack>? bones = null,
        IEnumerable<FloatTrack>? floats = null, IEnumerable<ClipEvent>? events = null)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "Clip: length must be positive");
        Name = name;
        Length = length;
        Loop = loop;
        this.bones = bones?.ToArray() ?? [];
        this.floats = floats?.ToArray() ?? [];
        var ev = events?.ToArray() ?? [];
        foreach (var e in ev)
            if (e.Time < 0f || e.Time > length) throw new ArgumentOutOfRangeException(nameof(events), "Clip " + name + ": event " + e.Name + " lies outside the clip");
        // stable by time, so events at the same time fire in the order they were authored
        this.events = ev.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        var seen = new HashSet<string>();
        foreach (var b in this.bones)
            if (!seen.Add(b.Bone)) throw new ArgumentException("Clip " + name + ": bone " + b.Bone + " has two tracks");
        SharedKeys = FindSharedKeys(this.bones);
        if (SharedKeys != null) Flat = FlatSmooth.TryBuild(this.bones);
    }

    /// <summary>Set when every curve is smooth on the same two or more keys: the sample data laid out segment by
    /// segment, so one clip sample reads one run of memory.</summary>
    internal readonly FlatSmooth? Flat;

    /// <summary>Set when every bone curve has the same key times (clips keyed as whole poses): one lookup serves them all.</summary>
    internal readonly CurveBase? SharedKeys;
    internal BoneTrack[] BoneArray => bones;
    internal ClipEvent[] EventArray => events;

    private static CurveBase? FindSharedKeys(BoneTrack[] tracks)
    {
        CurveBase? first = null;
        foreach (var tr in tracks)
        {
            if (tr.Rotation != null) { if (first == null) first = tr.Rotation; else if (!first.SameKeys(tr.Rotation)) return null; }
            if (tr.Position != null) { if (first == null) first = tr.Position; else if (!first.SameKeys(tr.Position)) return null; }
        }
        return first;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<BoneTrack> Bones => bones;
    public IReadOnlyList<FloatTrack> Floats => floats;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Clip-local time of an absolute play time: wrapped when looping, held at the ends otherwise.</summary>
    public float LocalTime(float time)
    {
        if (Loop)
        {
            float t = time % Length;
            return t < 0f ? t + Length : t;
        }
        return time < 0f ? 0f : time > Length ? Length : time;
    }

    public override string ToString() => Name;
}
