using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// A body's bones: named nodes below the node it sits on (the root), with their rest pose.
/// It is a component so that cloning a body gives the copy its own bones and rest pose.
/// </summary>
public sealed class Skeleton : Component
{
    [Authored] private string[] names = [];
    [Authored] private Node[] bones = [];
    [Authored] private Quaternion[] restRotations = [];
    [Authored] private Vector3[] restPositions = [];
    private Dictionary<string, Node>? byName;
    private Dictionary<string, int>? indexByName;

    /// <summary>Bumped when the bone set changes, so animators bound to it rebind.</summary>
    internal int Version { get; private set; }

    public Node Root => Node;
    public int BoneCount => bones.Length;
    public string BoneName(int index) => names[index];
    public Node Bone(int index) => bones[index];
    public Quaternion RestRotation(int index) => restRotations[index];
    public Vector3 RestPosition(int index) => restPositions[index];

    public IReadOnlyDictionary<string, Node> Bones
    {
        get
        {
            if (byName == null)
            {
                byName = new Dictionary<string, Node>(bones.Length, StringComparer.Ordinal);
                for (int i = 0; i < bones.Length; i++) byName[names[i]] = bones[i];
            }
            return byName;
        }
    }

    /// <summary>Index of a bone by name, or -1.</summary>
    public int IndexOf(string bone)
    {
        if (indexByName == null)
        {
            indexByName = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++) indexByName[names[i]] = i;
        }
        return indexByName.TryGetValue(bone, out int ix) ? ix : -1;
    }

    public Node? Find(string bone) => IndexOf(bone) is int i and >= 0 ? bones[i] : null;

    /// <summary>Puts a skeleton on a body root: the named bones (found anywhere below it), or every node below it.</summary>
    public static Skeleton Create(Node root, params string[] boneNames)
    {
        var s = root.Get<Skeleton>() ?? root.Add<Skeleton>();
        s.Setup(boneNames.Length == 0 ? null : boneNames);
        return s;
    }

    /// <summary>Finds the bones and takes their current local transforms as the rest pose.</summary>
    public void Setup(IEnumerable<string>? boneNames = null)
    {
        var found = new List<Node>();
        if (boneNames == null) Collect(Node, found);
        else
        {
            var missing = new List<string>();
            foreach (var n in boneNames)
            {
                var b = Node.FindDeep(n);
                if (b == null) missing.Add(n);
                else found.Add(b);
            }
            if (missing.Count > 0) throw new ArgumentException("Skeleton " + Node.Name + ": no bone named " + string.Join(", ", missing));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in found)
            if (!seen.Add(b.Name)) throw new ArgumentException("Skeleton " + Node.Name + ": two bones named " + b.Name);
        bones = found.ToArray();
        names = new string[bones.Length];
        for (int i = 0; i < bones.Length; i++) names[i] = bones[i].Name;
        byName = null;
        indexByName = null;
        CaptureRest();
        Version++;
    }

    private static void Collect(Node n, List<Node> into)
    {
        foreach (var c in n.Children)
        {
            if (c.IsDestroyed) continue;
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>Takes the bones' current local rotations and positions as the rest pose.</summary>
    public void CaptureRest()
    {
        restRotations = new Quaternion[bones.Length];
        restPositions = new Vector3[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
        }
    }

    /// <summary>Puts every bone back into its rest pose.</summary>
    public void ApplyRest()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = restRotations[i];
            bones[i].LocalPosition = restPositions[i];
        }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // the arrays were copied with their nodes remapped; only the lookups need rebuilding
        byName = null;
        indexByName = null;
    }
}
