/*
 * Steps script-owned iterators across frames and keeps a list of timed callbacks. Routines.Start
 * runs an iterator to its first yielded Wait; Routines.Tick then tests that wait and moves the
 * iterator on to the next. A Routine is an IAsyncOp, so one routine can wait for another. Delayed
 * holds plain callbacks with a due time and runs them from its own Tick. Stopping or cancelling
 * just marks an entry and Tick removes it after its loop, so indices stay valid while user code
 * runs.
 */
namespace Pelvane.Engine;

public enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, While, Op, EndOfFrame }

/// <summary>What a routine waits for before it resumes: <c>yield return Wait.Seconds(1f);</c></summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Time;
    internal readonly Func<bool>? Condition;
    internal readonly IAsyncOp? Op;

    private Wait(WaitKind kind, float time = 0f, Func<bool>? condition = null, IAsyncOp? op = null)
    {
        Kind = kind; Time = time; Condition = condition; Op = op;
    }

    /// <summary>
    /// Frame has the enum value 0, so a default Wait means "resume next frame"; reordering WaitKind
    /// would change that.
    /// </summary>
    public static Wait Frame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s);
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0f, condition);
    public static Wait For(IAsyncOp op) => new(WaitKind.Op, 0f, null, op);
}

/// <summary>A running routine; it is itself an operation other routines can wait for.</summary>
public sealed class Routine : IAsyncOp
{
    internal readonly Script owner;
    internal IEnumerator<Wait>? body;
    internal Wait waiting;
    /// <summary>
    /// Set for Seconds and RealSeconds waits, on the matching clock; stale for other kinds.
    /// </summary>
    internal float due;
    internal bool stopped;
    internal int advancedInFrame;

    internal Routine(Script owner, IEnumerator<Wait> body) { this.owner = owner; this.body = body; }
    /// <summary>
    /// True after a stop or a failure as well as a normal end, so a routine waiting for this one
    /// resumes in each case.
    /// </summary>
    public bool IsDone => stopped;
    public float Progress => stopped ? 1f : 0f;
}

internal static class Routines
{
    private static readonly List<Routine> running = new();

    internal static void Reset() => running.Clear();

    internal static Routine Start(Script owner, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, body);
        if (owner.node == null || !owner.node.ActiveInHierarchy || owner.destroyed)
        {
            Log.Warn("Routine: cannot start a routine on inactive " + owner.GetType().Name);
            r.stopped = true;
            return r;
        }
        // like a call: runs to its first wait at once
        if (Advance(r)) running.Add(r);
        return r;
    }

    /// <summary>
    /// Clearing body also tells Advance that a routine stopped itself while its MoveNext was still
    /// running.
    /// </summary>
    internal static void Stop(Routine r) { r.stopped = true; r.body = null; }

    internal static void StopAll(Script s)
    {
        foreach (var r in running) if (r.owner == s) Stop(r);
    }

    internal static void StopAllOnNode(Node n)
    {
        if (running.Count == 0) return;
        foreach (var r in running)
            if (!r.stopped && r.owner.node != null && r.owner.node.IsChildOf(n)) Stop(r);
    }

    /// <summary>Resumes due routines; endOfFrame selects the pass after the late frame.</summary>
    internal static void Tick(bool endOfFrame)
    {
        // Routines started during this pass are appended beyond count and wait for a later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.stopped) continue;
            if ((r.waiting.Kind == WaitKind.EndOfFrame) != endOfFrame) continue;
            // waiting a frame means the next one, even when the routine started or moved on during this one
            if (r.waiting.Kind == WaitKind.Frame && r.advancedInFrame == Time.FrameIndex) continue;
            if (!Ready(r)) continue;
            if (!Advance(r)) r.stopped = true;
        }
        // Routines that end in the end-of-frame pass stay listed, skipped as stopped, until the
        // next ordinary pass.
        if (!endOfFrame) running.RemoveAll(static r => r.stopped);
    }

    private static bool Ready(Routine r)
    {
        var w = r.waiting;
        return w.Kind switch
        {
            WaitKind.Seconds => Time.Now >= r.due,
            WaitKind.RealSeconds => Time.RealNow >= r.due,
            WaitKind.Until => w.Condition!(),
            WaitKind.While => !w.Condition!(),
            WaitKind.Op => w.Op!.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs the body to its next wait; false when it has ended.</summary>
    private static bool Advance(Routine r)
    {
        bool more;
        try { more = r.body!.MoveNext(); }
        catch (Exception e)
        {
            if (World.RethrowExceptions) throw;
            Log.Error(r.owner.GetType().Name + ": routine failed: " + e);
            more = false;
        }
        // A body that stopped itself mid-run may still have yielded; that wait is dropped.
        if (!more || r.body == null) { r.stopped = true; return false; }
        r.advancedInFrame = Time.FrameIndex;
        r.waiting = r.body.Current;
        // Counted from the current time, not the previous due time: Seconds(1) yielded at 2.0 is
        // due at 3.0, and if resumed at 3.1 the next one is due at 4.1.
        if (r.waiting.Kind == WaitKind.Seconds) r.due = Time.Now + r.waiting.Time;
        else if (r.waiting.Kind == WaitKind.RealSeconds) r.due = Time.RealNow + r.waiting.Time;
        return true;
    }
}

/// <summary>Delayed and repeated calls owned by scripts.</summary>
internal static class Delayed
{
    private struct Entry
    {
        public Script Owner;
        public Action Call;
        public float Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Period;
        public bool Real;
        public bool Dead;
    }

    private static readonly List<Entry> entries = new();
    private static bool dirty;

    internal static void Reset() => entries.Clear();

    internal static void Add(Script owner, Action call, float delay, float period, bool real)
    {
        float now = real ? Time.RealNow : Time.Now;
        entries.Add(new Entry { Owner = owner, Call = call, Due = now + MathF.Max(0f, delay), Period = period, Real = real });
    }

    internal static void Cancel(Script owner, Action? call)
    {
        // The span reaches the structs in place, so Dead is set on the stored entry and not on a
        // copy. Delegates match by target and method, so a newly made delegate for the same method
        // still cancels; a null call matches all of the owner's entries.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (call == null || span[i].Call.Equals(call))) { span[i].Dead = true; dirty = true; }
    }

    /// <summary>
    /// False inside a one-shot call, which is marked dead before it runs; a repeating call still
    /// counts as pending.
    /// </summary>
    internal static bool IsPending(Script owner, Action call)
    {
        foreach (var e in entries) if (!e.Dead && e.Owner == owner && e.Call.Equals(call)) return true;
        return false;
    }

    internal static void Tick()
    {
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Dead) continue;
            // Just destruction is checked here, so calls still fire while the owner is disabled or
            // inactive.
            if (e.Owner.destroyed) { Kill(i); continue; }
            float now = e.Real ? Time.RealNow : Time.Now;
            if (now < e.Due) continue;
            // Missed periods are skipped, not caught up: due 1.0 with period 0.5 becomes 1.5 at
            // time 1.1, but 2.7 at time 2.2. The entry is written back before the call, so a
            // Cancel made inside the call is not overwritten.
            if (e.Period > 0f) { e.Due += e.Period; if (e.Due <= now) e.Due = now + e.Period; entries[i] = e; }
            else Kill(i);
            if (World.RethrowExceptions) e.Call();
            else
            {
                try { e.Call(); }
                catch (Exception ex) { Log.Error(e.Owner.GetType().Name + ": delayed call failed: " + ex); }
            }
        }
        if (dirty) { entries.RemoveAll(static e => e.Dead); dirty = false; }
    }

    private static void Kill(int i)
    {
        var e = entries[i];
        e.Dead = true;
        entries[i] = e;
        dirty = true;
    }
}
