namespace Pelvane;

/// <summary>
/// Serialises, seals and writes the store on a thread of its own, so a save costs the main thread only a
/// snapshot of the store (<see cref="GameEngineStoreSnapshot"/>). One writer per process, so two writes of one file never overlap; a save queued while another is
/// writing replaces any save still waiting (only the newest is worth writing). The write is the same atomic
/// write as ever: a crash at any moment leaves the old or the new file whole.
/// Outcomes wait for the main thread, which logs and reports them (<see cref="TryTakeOutcome"/>).
/// </summary>
internal sealed class GameEngineStoreWriter
{
    public static readonly GameEngineStoreWriter Shared = new();

    /// <summary>How long the process's exit waits for a write under way.</summary>
    private const int ExitWaitMs = 10_000;

    public readonly record struct Outcome(string Path, string? Cause, string? Failure);

    /// <summary>One save: the snapshot the main thread takes and the bytes the writer makes of it, both reused.</summary>
    public sealed class Job
    {
        public readonly GameEngineStoreSnapshot Snapshot = new();
        internal readonly GameEngineStoreBytes Bytes = new();
        internal string path = "";
        internal string key = "";
    }

    private readonly object gate = new();
    private readonly Stack<Job> free = new();
    private readonly Queue<Outcome> outcomes = new(8);
    private Thread? thread;
    private Job? pending;
    private bool writing;
    private volatile bool outcomesWaiting;

    /// <summary>True while a write has finished that nobody has taken yet (cheap: for every frame).</summary>
    public bool HasOutcomes => outcomesWaiting;

    /// <summary>True while a save waits or is being written.</summary>
    public bool Busy
    {
        get { lock (gate) return pending != null || writing; }
    }

    /// <summary>
    /// Starts the thread, which first runs the serialiser and the cipher on a small store, so their
    /// compiling and set-up is paid here, not by the main thread's first save.
    /// </summary>
    public void Start()
    {
        lock (gate)
        {
            if (thread != null) return;
            thread = new Thread(Run) { IsBackground = true, Name = "Store writer" };
            thread.Start();
            // a process that ends without quitting the game still finishes the write under way
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Wait(ExitWaitMs);
        }
    }

    /// <summary>A job for the next save: a reused one when a write has given it back.</summary>
    public Job Rent()
    {
        lock (gate) return free.Count > 0 ? free.Pop() : new Job();
    }

    /// <summary>Gives back a job that was not queued.</summary>
    public void Return(Job job)
    {
        job.Snapshot.Clear();
        lock (gate) free.Push(job);
    }

    /// <summary>Queues the job's snapshot to be written to <paramref name="path"/>; the writer owns the job from here on.</summary>
    public void Queue(Job job, string path, string key)
    {
        Start();
        lock (gate)
        {
            // another file (the data folder moved): the one waiting is written first, never dropped
            while (pending != null && pending.path != path) Monitor.Wait(gate);
            job.path = path;
            job.key = key;
            if (pending != null) Recycle(pending); // superseded
            pending = job;
            Monitor.PulseAll(gate);
        }
    }

    private void Recycle(Job job)
    {
        job.Snapshot.Clear();
        free.Push(job);
    }

    /// <summary>Waits until nothing waits or is being written (or the time is up); true when idle.</summary>
    public bool Wait(int timeoutMs = Timeout.Infinite)
    {
        long end = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (pending != null || writing)
            {
                if (timeoutMs == Timeout.Infinite) Monitor.Wait(gate);
                else
                {
                    long left = end - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(gate, (int)left)) return pending == null && !writing;
                }
            }
            return true;
        }
    }

    public bool TryTakeOutcome(out Outcome outcome)
    {
        lock (gate)
        {
            bool taken = outcomes.TryDequeue(out outcome);
            outcomesWaiting = outcomes.Count > 0;
            return taken;
        }
    }

    // any key of the store's length does; the real one is the main thread's to resolve
    private const int WarmRounds = 64;
    private const int ReservedEntries = 8192;
    private const string WarmKey = "warm-up-key-0123456789abcdefghij";

    private void Run()
    {
        try
        {
            Prepare();
            Warm();
        }
        catch (Exception)
        {
            // only a head start: the first save does it again and reports what fails
        }
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (pending == null) Monitor.Wait(gate);
                job = pending;
                pending = null;
                writing = true;
            }
            string path = job.path;
            string? cause, failure;
            try
            {
                if (GameEnginePropertyList.Serialise(job.Snapshot, job.Bytes) && GameEngineCrypt.SealInPlace(job.Bytes, job.key))
                    GameEngineStorage.WriteAtomically(path, null, job.Bytes, out cause, out failure);
                else
                {
                    cause = "could not encode the data";
                    failure = "GameEnginePropertyList: couldn't encode data for " + path;
                }
            }
            catch (Exception e)
            {
                cause = "could not encode the data";
                failure = "GameEnginePropertyList: couldn't encode data for " + path + " (" + e.GetType().Name + ")";
            }
            lock (gate)
            {
                writing = false;
                Recycle(job);
                // a main thread that never collects must not grow this without end: the newest count
                if (outcomes.Count >= 64) outcomes.Dequeue();
                outcomes.Enqueue(new Outcome(path, cause, failure));
                outcomesWaiting = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Compiles the main thread's side of a save, which the warm-up does not call.</summary>
    private static void Prepare()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(GameEngineStoreWriter), typeof(GameEngineStorage) })
            foreach (var method in type.GetMethods(all))
                if (method.Name is nameof(Rent) or nameof(Queue) or nameof(Return) or nameof(Recycle) or nameof(TryTakeOutcome)
                    or nameof(Wait) or "Save" or "Collect" or "Reported" or "StoreKey" && !method.ContainsGenericParameters)
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }

    /// <summary>Every kind of value through the snapshot, the serialiser and the sealing, on a store of a few keys.</summary>
    private void Warm()
    {
        var p = new GameEnginePropertyList();
        p.setString("Name", "A & <b>\r\t\u0001\uD83C\uDFC0");
        p.setInt("Count", 1);
        p.setDouble("Share", 0.5);
        p["Small"] = 0.25f;
        p["Wide"] = 1L << 40;
        p.setBool("On", true);
        p.setDate("When", new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        p.setPropertyList("Nested", new GameEnginePropertyList()).setInt("Inner", 2);
        p["List"] = new List<object> { 1, "two" };
        var job = new Job();
        // often enough that the runtime recompiles the snapshot and the serialiser optimised before the first real save
        for (int i = 0; i < WarmRounds; i++)
            if (!p.TakeSnapshot(job.Snapshot) || !GameEnginePropertyList.Serialise(job.Snapshot, job.Bytes)
                || !GameEngineCrypt.SealInPlace(job.Bytes, WarmKey)) return;
        // the first real save finds its buffers made: room for a long career's store
        job.Snapshot.Reserve(ReservedEntries);
        lock (gate) Recycle(job);
    }
}
