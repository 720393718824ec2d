namespace Pelvane;

/// <summary>
/// The store flattened into a list of items, taken on the main thread so another thread can serialise it while
/// the game goes on changing the store. Values are immutable (boxed numbers, texts, dates), so copying the
/// references is enough. Kept in segments below the large-object threshold and reused from save to save.
/// </summary>
internal sealed class GameEngineStoreSnapshot
{
    public enum Kind : byte { Value, Data, DictOpen, DictClose, ArrayOpen, ArrayClose }

    /// <summary>One value or container mark; <see cref="Key"/> is set for the entries of a dictionary.</summary>
    public struct Entry
    {
        public Kind Kind;
        public string? Key;
        public object? Value;
    }

    private const int SegmentSize = 2048;

    private readonly List<Entry[]> segments = new();

    public int Count { get; private set; }

    public ref readonly Entry this[int index] => ref segments[index / SegmentSize][index % SegmentSize];

    public void Add(Kind kind, string? key, object? value)
    {
        int segment = Count / SegmentSize;
        if (segment == segments.Count) segments.Add(new Entry[SegmentSize]);
        ref var item = ref segments[segment][Count - segment * SegmentSize];
        item.Kind = kind;
        item.Key = key;
        item.Value = value;
        Count++;
    }

    /// <summary>Makes room for <paramref name="entries"/> ahead (the writer's warm-up does, off the main thread).</summary>
    public void Reserve(int entries)
    {
        while (segments.Count * SegmentSize < entries) segments.Add(new Entry[SegmentSize]);
    }

    /// <summary>Empties it, letting go of the store's values.</summary>
    public void Clear()
    {
        for (int s = 0; s * SegmentSize < Count; s++) Array.Clear(segments[s], 0, Math.Min(SegmentSize, Count - s * SegmentSize));
        Count = 0;
    }
}
