using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Keeps the last ten seconds of the match in fixed ring buffers: every registered node's pose,
/// the markers' visibility, the clock, the frame time and the sound that started in each frame.
/// </summary>
public sealed partial class Recorder : Script
{
    public readonly List<RecordObject> objects = new(256);
    public readonly List<Speaker> audioSources = new(16);
    public Speaker?[] audio = new Speaker?[Defs.recordFrames];
    public float[] audioVolume = new float[Defs.recordFrames];
    public float[] time = new float[Defs.recordFrames];
    public float[] frameTime = new float[Defs.recordFrames];
    public bool record;
    public int writePos;
    public int readPos;
    public int size = Defs.recordFrames;
    public bool wrapped;
    public bool playbackMode;
    public float lastDeltaTime;
    private readonly Dictionary<Node, RecordObject> byNode = new(256);
    // poses are kept frame by frame for blocks of nodes, so a frame's record is written in one sweep of memory
    // rather than two scattered writes per node
    internal const int BlockSize = 64;
    internal readonly List<RecordPose[]> blocks = new(8);
    // what a record reads, side by side in registration order; the markers' switches are kept apart
    private Followed[] followed = new Followed[256];
    private readonly List<RecordObject> sprites = new(32);

    private struct Followed
    {
        public Node Node;
        public bool Local;
    }

    // ---- recording ----

    public void AddObject(Node? transform, RecordObject.RecordFlags recordFlags)
    {
        if (transform == null) return;
        var o = new RecordObject(transform, recordFlags, Defs.recordFrames);
        int slot = objects.Count % BlockSize;
        if (slot == 0)
        {
            var block = new RecordPose[Defs.recordFrames * BlockSize];
            for (int i = 0; i < block.Length; i++) block[i].Rotation = Quaternion.Identity;
            blocks.Add(block);
        }
        o.poses = blocks[^1];
        o.slot = slot;
        var parent = transform.Parent;
        o.local = parent == null || (byNode.TryGetValue(parent, out var p) && p.local);
        if (objects.Count == followed.Length) Array.Resize(ref followed, followed.Length * 2);
        followed[objects.Count] = new Followed { Node = transform, Local = o.local };
        if (o.spriteRenderer != null && o.spriteRendererActive != null) sprites.Add(o);
        byNode.TryAdd(transform, o);
        objects.Add(o);
    }

    /// <summary>Registers the node and everything under it, e.g. a figure's animated body parts.</summary>
    public void AddObjectTree(Node? root, RecordObject.RecordFlags recordFlags, Node? skip1 = null, Node? skip2 = null)
    {
        if (root == null || root == skip1 || root == skip2) return;
        AddObject(root, recordFlags);
        for (int i = 0; i < root.ChildCount; i++) AddObjectTree(root.GetChild(i), recordFlags, skip1, skip2);
    }

    public void Reset()
    {
        writePos = readPos = 0;
        wrapped = false;
        lastDeltaTime = 0f;
        size = Defs.recordFrames;
        audio[0] = null;
    }

    public void Record(float gameTime, float deltaTime)
    {
        int w = writePos;
        var all = followed;
        int count = objects.Count;
        for (int b = 0, first = 0; first < count; b++, first += BlockSize)
        {
            var row = blocks[b].AsSpan(w * BlockSize, Math.Min(BlockSize, count - first));
            for (int k = 0; k < row.Length; k++)
            {
                ref readonly var f = ref all[first + k];
                var t = f.Node;
                if (t.IsDestroyed) continue;
                ref var pose = ref row[k];
                // local poses need no world matrix brought up to date: nothing else may read them this frame
                if (f.Local)
                {
                    pose.Position = t.LocalPosition;
                    pose.Rotation = t.LocalRotation;
                }
                else
                {
                    pose.Position = t.Position;
                    pose.Rotation = t.Rotation;
                }
            }
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var o = sprites[i];
            if (!o.transform.IsDestroyed) o.spriteRendererActive![w] = o.SpriteShown;
        }
        time[w] = gameTime;
        frameTime[w] = deltaTime;
    }

    public void RecordNextFrame()
    {
        writePos++;
        if (writePos >= size)
        {
            writePos = 0;
            wrapped = true;
        }
        audio[writePos] = null;
    }

    public void RecordAudioClip(Sound? audioClip, float volume)
    {
        if (volume == 0f || audioClip == null) return;
        audio[writePos] = SourceFor(audioClip);
        audioVolume[writePos] = volume;
    }

    /// <summary>Makes the replay's sources for clips the match will play, so the first time each sounds in play allocates nothing.</summary>
    public void Prepare(IEnumerable<Sound> clips)
    {
        foreach (var clip in clips) SourceFor(clip);
    }

    private Speaker SourceFor(Sound clip)
    {
        for (int i = 0; i < audioSources.Count; i++)
            if (ReferenceEquals(audioSources[i].Clip, clip)) return audioSources[i];
        var source = Node.Add<Speaker>();
        source.Clip = clip;
        source.PlayOnStart = false;
        source.Loop = false;
        audioSources.Add(source);
        return source;
    }

    public int RecordSize() => wrapped ? size : Math.Max(writePos - 1, 0);
}
