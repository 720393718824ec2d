/*
 * Runs one frame of an animator: a state machine per layer, then the pose and float values sampled
 * from the clips of its states. Update guards Run, which takes all layers through one stage after
 * another and writes to the nodes last. A layer plays its Cur slot and, during a blend, a Next
 * slot too; StartTransition fills them, and CompleteTransition or AbortTransition ends the blend.
 * Hooks and event handlers can call back into the animator, so loops around them compare bindCount
 * with the value they started from and stop once it differs, as their indices belong to the
 * earlier binding.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelvane.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Limits how many passes of a looping clip FireEvents goes back over after a very long step.
    /// </summary>
    private const int MaxLoopsPerUpdate = 16;

    /// <summary>
    /// Advances by dt seconds (times <see cref="Speed"/>): pending plays, clip time, transitions, state hooks,
    /// events, then the pose and float tracks. Does nothing while the animator is disabled or inactive.
    /// </summary>
    public void Update(float dt)
    {
        // A hook or event handler that calls Update on its own animator returns here, so a step is
        // not started inside another one.
        if (!IsActiveAndEnabled || inUpdate) return;
        // Times are running sums, so a single NaN would stick in a slot. A zero step still applies
        // pending plays and writes the pose.
        if (!float.IsFinite(dt)) dt = 0f;
        inUpdate = true;
        try { Run(dt * Speed); }
        finally { inUpdate = false; }
    }

    private void Run(float dt)
    {
        EnsureBound();
        if (bound == null) return;
        int bind = bindCount;
        // Pending plays come before the time step, so a state they start is already moved by this
        // update's dt.
        for (int i = 0; i < layers.Length; i++) ApplyPending(i);
        for (int i = 0; i < layers.Length; i++) Advance(layers[i], dt);
        // All layers have advanced before any transition is tested. A state entered here stays at
        // its start offset for this frame and is first moved by the next update.
        for (int i = 0; i < layers.Length; i++) UpdateTransition(i, dt);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            // hooks that leave their update empty are not called every frame
            if (l.Cur.S != null && stateHasUpdate[l.Cur.S.Index]) CallStateHooks(HookUpdate, l.Cur, i);
            if (l.InTransition && l.Next.S != null && stateHasUpdate[l.Next.S.Index]) CallStateHooks(HookUpdate, l.Next, i);
        }
        if (bind != bindCount) return;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            FireEvents(ref l.Span0, i);
            if (bind != bindCount) return;
            FireEvents(ref l.Span1, i);
            if (bind != bindCount) return;
        }
        // an event may have switched the animator off (e.g. to hand the body to the physics)
        if (!IsActiveAndEnabled || bind != bindCount) return;
        WritePose();
        WriteFloats();
    }

    // ---- time ----

    private void Advance(LayerRun l, float dt)
    {
        // The spans are recorded before transitions are tested, so a state that is left later in
        // this update still fires the events of the time it has just played.
        l.Span0 = Step(ref l.Cur, dt);
        l.Span1 = l.InTransition ? Step(ref l.Next, dt) : default;
    }

    private EventSpan Step(ref Slot s, float dt)
    {
        if (s.S == null) return default;
        s.Prev = s.Time;
        s.Time += dt * StateSpeed(s.S);
        s.AdvancedFromStart = s.Fresh;
        // A fresh slot includes its starting time, or an event exactly at the start would be lost.
        // Later steps leave From out, because the step before has already covered it.
        var span = new EventSpan { S = s.S, From = s.Prev, To = s.Time, IncludeFrom = s.Fresh };
        s.Fresh = false;
        return span;
    }

    /// <summary>
    /// A state without a clip counts as one second long, which keeps the divisions by length valid
    /// and gives exit times and offsets a meaning there.
    /// </summary>
    private static float ClipLength(State s) => s.Clip?.Length ?? 1f;

    // ---- transitions ----

    private void ApplyPending(int li)
    {
        var l = layers[li];
        if (!l.HasPending) return;
        // Cleared before any hook runs, so a new request made by a hook during this change is not
        // wiped out here.
        l.HasPending = false;
        var target = l.Pending!;
        l.Pending = null;
        if (l.InTransition)
        {
            // a request cuts a running blend short: a fade continues from its target, a play leaves both
            if (l.PendingFade > 0f) CompleteTransition(li);
            else AbortTransition(li);
        }
        // Worked out after the running blend was cut, so it compares with the state that is now
        // current. Asking for a group that already holds this state counts as entering it again.
        bool reenter = l.Cur.S != null && (target == l.Cur.S || (target is StateGroup g && l.Cur.S.IsInside(g)));
        StartTransition(li, target, l.PendingFade, l.PendingTime, reenter);
    }

    private void UpdateTransition(int li, float dt)
    {
        var l = layers[li];
        if (l.InTransition)
        {
            // Playing backwards still carries the blend forwards. The state's own speed plays no
            // part here, while the animator's Speed is already in dt.
            l.Elapsed += MathF.Abs(dt);
            // The update that ends a blend tests no further transition; the new current state gets
            // its first test in the next one.
            if (l.Elapsed >= l.Duration) CompleteTransition(li);
            return;   // no interruptions: a blend runs to its end first
        }
        var cur = l.Cur.S;
        if (cur == null) return;
        // the conditions read only the parameters: on the values they all failed on, only an exit time can
        // still let a transition through, in the same order as the full test
        if (l.Checked == cur && l.CheckedVersion == paramVersion)
        {
            var timed = cur.ExitTimed;
            for (int i = 0; i < timed.Length; i++)
            {
                var t = timed[i];
                if (!Passes(t, l.Cur)) continue;
                bool self = t.Target == cur || (t.Target is StateGroup tg && cur.IsInside(tg));
                // The first ExitTimedAny entries stand for the groups' any-transitions, and as in
                // the full test below it is those that ToSelf can hold back.
                if (i < cur.ExitTimedAny && self && !t.ToSelf) continue;
                Fire(li, t, self);
                return;
            }
            return;
        }
        // Any-transitions of the groups go before the state's own, outer groups before inner ones.
        // The first that passes wins, so a layer starts at most one transition here per update.
        foreach (var g in cur.Chain)
        {
            var any = g.anyTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                // both tests only read, so the cheap one that mostly fails goes first
                if (!Passes(t, l.Cur)) continue;
                bool self = t.Target == cur || (t.Target is StateGroup tg && cur.IsInside(tg));
                if (self && !t.ToSelf) continue;
                Fire(li, t, self);
                return;
            }
        }
        foreach (var t in cur.transitions)
        {
            if (!Passes(t, l.Cur)) continue;
            Fire(li, t, t.Target == cur || (t.Target is StateGroup tg && cur.IsInside(tg)));
            return;
        }
        // Reached when nothing passed. As long as the state and paramVersion stay the same, the
        // short path above replaces this full test.
        l.Checked = cur;
        l.CheckedVersion = paramVersion;
    }

    private void Fire(int li, Transition t, bool reenter)
    {
        // Triggers are spent before the target is resolved, so entry conditions of a target group,
        // and layers handled after this one, already read them as 0.
        Consume(t);
        StartTransition(li, t.Target, t.Duration, t.Offset, reenter);
    }

    private bool Passes(Transition t, in Slot from)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, from)) return false;
        return ConditionsHold(t);
    }

    /// <summary>
    /// All conditions must hold, and an empty list passes: a transition with neither conditions nor
    /// an exit time fires at its first test. Exit time is left to Passes, so entry transitions,
    /// which call this directly, take no account of it.
    /// </summary>
    private bool ConditionsHold(Transition t)
    {
        var ops = t.Ops;
        int[] index = t.ParamIndex, intValues = t.IntValues;
        var types = t.ParamTypes;
        var values = t.Values;
        for (int i = 0; i < ops.Length && i < index.Length && i < types.Length && i < values.Length && i < intValues.Length; i++)
        {
            int p = index[i];
            bool ok;
            if (types[i] == ParamType.Float)
            {
                float v = floats[p];
                ok = ops[i] == Cond.Greater ? v > values[i] : v < values[i];
            }
            else
            {
                // Parameters other than floats share the ints array, where any nonzero value
                // counts as true.
                int v = ints[p];
                ok = ops[i] switch
                {
                    Cond.If => v != 0,
                    Cond.IfNot => v == 0,
                    Cond.Equals => v == intValues[i],
                    Cond.NotEquals => v != intValues[i],
                    Cond.Greater => v > values[i],
                    _ => v < values[i],
                };
            }
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(Transition t)
    {
        for (int i = 0; i < t.ConsumesTrigger.Length; i++)
            if (t.ConsumesTrigger[i]) SetIntParam(t.ParamIndex[i], 0);
    }

    /// <summary>
    /// Exit time in normalized passes. On a looping state an exit inside the first pass is a point in every
    /// pass, reached when this update crossed it; otherwise it is reached once the state is that far.
    /// </summary>
    private static bool ExitReached(float exit, in Slot s)
    {
        // With exit 0.25 on a looping clip of length 2, a step from time 4.4 to 4.6 gives prev 2.2
        // and now 2.3. The last exit point is then floor(2.05) + 0.25 = 2.25, which lies after
        // prev, so the exit is reached. The next step starts at 2.3 and has to wait for 3.25. An
        // exit of 1.5 is no repeating point: it holds from 1.5 passes onwards.
        float len = ClipLength(s.S!);
        float now = s.Time / len, prev = s.Prev / len;
        if (!(s.S!.Clip?.Loop ?? false) || exit >= 1f) return now >= exit;
        float m = MathF.Floor(now - exit);
        if (m < 0f) return false;
        float point = m + exit;
        // A state that started exactly on the point has not crossed it, so its first step accepts
        // equality as well.
        return point > prev || (s.AdvancedFromStart && point >= prev);
    }

    /// <summary>Leads the layer into a target (resolving groups), blending for duration seconds.</summary>
    private void StartTransition(int li, StateTarget target, float duration, float offset, bool reenter)
    {
        var l = layers[li];
        var from = l.Cur.S;
        int exitDepth = BoundaryDepth(from, target, reenter);
        // Resolving calls the enter hooks of the groups, so these run before the enter hook of the
        // state itself.
        var to = Resolve(li, target, exitDepth);
        // The offset counts in passes of the clip: 0.5 on a clip of length 2 starts at time 1.
        var slot = new Slot { S = to, Time = offset * ClipLength(to), Fresh = true };
        slot.Prev = slot.Time;
        if (from == null || duration <= 0f)
        {
            // Cur is replaced before the hooks run, so they find the layer in its new state. The
            // old slot is kept as a copy for its exit hooks, which follow the enter hooks.
            var old = l.Cur;
            l.Cur = slot;
            CallStateHooks(HookEnter, l.Cur, li);
            if (from != null) LeaveState(li, old, to, exitDepth);
            return;
        }
        l.Next = slot;
        l.InTransition = true;
        l.Elapsed = 0f;
        l.Duration = duration;
        // Kept until the blend completes, because the exit hooks of the old state and its groups
        // do not run before then.
        l.ExitDepth = exitDepth;
        CallStateHooks(HookEnter, l.Next, li);
    }

    private void CompleteTransition(int li)
    {
        var l = layers[li];
        if (!l.InTransition) return;
        // The slots are switched over before the exit hooks run, so a hook that looks at the layer
        // sees a finished transition.
        var old = l.Cur;
        l.Cur = l.Next;
        l.Next = default;
        l.InTransition = false;
        LeaveState(li, old, l.Cur.S, l.ExitDepth);
    }

    private void AbortTransition(int li)
    {
        var l = layers[li];
        var next = l.Next;
        l.Next = default;
        l.InTransition = false;
        // the half-entered state is left again; its groups are left only if the current state is outside them
        if (next.S != null) LeaveState(li, next, l.Cur.S, BoundaryDepth(next.S, l.Cur.S!, false));
    }

    private void LeaveState(int li, in Slot old, State? to, int exitDepth)
    {
        if (old.S == null) return;
        CallStateHooks(HookExit, old, li);
        var chain = old.S.Chain;
        // Runs from the innermost group outwards, after the state's own exit hook. Groups at
        // exitDepth or above it in the tree stay entered.
        for (int i = chain.Length - 1; i >= 0; i--)
            if (chain[i].Depth > exitDepth) CallGroupHooks(false, chain[i], li);
    }

    /// <summary>Depth of the deepest group that stays entered when going from one state to a target.</summary>
    private static int BoundaryDepth(State? from, StateTarget target, bool reenter)
    {
        // With no state yet, -1 lies below the root's depth 0, so the root's enter hook runs too.
        if (from == null) return -1;
        // One less than the group's own depth puts the group past the boundary, so it is left and
        // entered again.
        if (reenter && target is StateGroup rg) return rg.Depth - 1;
        var chain = from.Chain;
        int depth = 0;
        // The chain runs from the root inwards, so the last match is the deepest. Going from
        // root/A/B to a state in root/A/C, with depths 0, 1 and 2, gives 1: B is left, C is
        // entered and A stays.
        for (int i = 0; i < chain.Length; i++)
            if (target.IsInside(chain[i])) depth = chain[i].Depth;
        return depth;
    }

    private State Resolve(int li, StateTarget target, int boundary)
    {
        // groups around the target that are newly entered, outermost first
        EnterAncestors(li, target.Parent, boundary);
        // Descends until it lands on a state. In each group the first entry transition whose
        // conditions hold picks the child, and Default is used when none does; a group without
        // either would break the cast at the end.
        var t = target;
        while (t is StateGroup g)
        {
            if (g.Depth > boundary) CallGroupHooks(true, g, li);
            StateTarget? next = null;
            foreach (var e in g.entryTransitions)
            {
                if (!ConditionsHold(e)) continue;
                Consume(e);
                next = e.Target;
                break;
            }
            t = next ?? g.Default!;
            boundary = g.Depth;   // the chosen child's own group is already entered
        }
        return (State)t;
    }

    private void EnterAncestors(int li, StateGroup? g, int boundary)
    {
        if (g == null || g.Depth <= boundary) return;
        // Recursing before the call is what gives outer groups their hook first.
        EnterAncestors(li, g.Parent, boundary);
        CallGroupHooks(true, g, li);
    }

    // ---- hooks ----

    private const int HookEnter = 0, HookUpdate = 1, HookExit = 2;

    private void CallStateHooks(int kind, in Slot s, int li)
    {
        var hooks = stateHooks[s.S!.Index];
        if (hooks.Length == 0) return;
        // Taken once before the loop, so all hooks of this call get the same values even if one of
        // them changes the layer.
        var info = Info(s);
        int bind = bindCount;
        for (int i = 0; i < hooks.Length && bind == bindCount; i++)
        {
            var h = hooks[i];
            if (World.RethrowExceptions) CallHook(h, kind, info, li);
            else
            {
                // One failing hook is logged and the rest still run. With RethrowExceptions set,
                // the exception leaves Update instead.
                try { CallHook(h, kind, info, li); }
                catch (Exception e) { Log.Error(h.GetType().Name + ": " + e); }
            }
        }
    }

    private void CallHook(StateHook h, int kind, in StateInfo info, int li)
    {
        switch (kind)
        {
            case HookEnter: h.OnEnter(this, info, li); break;
            case HookUpdate: h.OnUpdate(this, info, li); break;
            default: h.OnExit(this, info, li); break;
        }
    }

    private void CallGroupHooks(bool enter, StateGroup g, int li)
    {
        var hooks = groupHooks[g.Index];
        int bind = bindCount;
        for (int i = 0; i < hooks.Length && bind == bindCount; i++)
        {
            var h = hooks[i];
            try
            {
                if (enter) h.OnGroupEnter(this, g, li);
                else h.OnGroupExit(this, g, li);
            }
            catch (Exception e) when (!World.RethrowExceptions) { Log.Error(h.GetType().Name + ": " + e); }
        }
    }

    // ---- events ----

    private void FireEvents(ref EventSpan span, int li)
    {
        var s = span.S;
        // Emptied before anything is dispatched, so the same span cannot fire again, even when a
        // handler throws or ends the loop.
        span.S = null;
        var clip = s?.Clip;
        if (clip == null) return;
        var events = clip.EventArray;
        if (events.Length == 0) return;
        float a = span.From, b = span.To;
        if (b < a) (a, b) = (b, a);   // playing backwards passes the same events
        int bind = bindCount;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Length && bind == bindCount; i++)
            {
                float t = events[i].Time;
                // When playing forwards, the start is left out and the end counts: with steps 0.1
                // to 0.2 and 0.2 to 0.3, an event at 0.2 fires in the first alone. IncludeFrom
                // adds the start for a state's first step.
                if ((t > a || (span.IncludeFrom && t >= a)) && t <= b) Dispatch(events[i], li);
            }
            return;
        }
        float len = clip.Length;
        // Times run on over the passes, so events are shifted by whole lengths. For length 1 and a
        // step from 0.9 to 2.1, passes 0 to 2 are walked: an event at 0.5 fires once, at 1.5, and
        // one at 0 fires twice, at 1 and 2.
        float k0 = MathF.Floor(a / len), k1 = MathF.Floor(b / len);
        // The latest passes are kept: for passes 3 to 40, k0 becomes 24, and the events of the
        // passes before that are skipped.
        if (k1 - k0 > MaxLoopsPerUpdate) k0 = k1 - MaxLoopsPerUpdate;
        for (float k = k0; k <= k1; k++)
        {
            float start = k * len;
            for (int i = 0; i < events.Length && bind == bindCount; i++)
            {
                float t = start + events[i].Time;
                if ((t > a || (span.IncludeFrom && t >= a)) && t <= b) Dispatch(events[i], li);
            }
        }
    }

    private void Dispatch(in ClipEvent e, int li)
    {
        // Makes a copy with the layer filled in, so the arguments stored with the clip's event
        // stay as they are.
        var args = e.Args with { Layer = li };
        if (handlers != null && handlers.TryGetValue(e.Name, out var h))
        {
            try { h(args); }
            catch (Exception ex) when (!World.RethrowExceptions) { Log.Error("Animator " + Name + " event " + e.Name + ": " + ex); }
        }
        // The named handler goes first, then the components of the node. Count is read again at
        // each turn, so a handler that adds or removes components does not push the index out of
        // range.
        var comps = Node.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || c is not IAnimationEvents r || c is Script { Enabled: false }) continue;
            try { r.OnAnimationEvent(e.Name, args); }
            catch (Exception ex) when (!World.RethrowExceptions) { Log.Error(c.GetType().Name + " event " + e.Name + ": " + ex); }
        }
    }

    // ---- pose ----

    private void WritePose()
    {
        // accRot and accPos collect the result of the layers handled so far, and each further
        // layer is mixed over them. aRot and aPos hold one layer's current state, bRot and bPos
        // the state it blends to.
        int n = boneNodes.Length;
        if (n == 0) return;
        // a base layer about to overwrite every bone a clip writes needs no rest pose under it
        var l0 = layers.Length > 0 ? layers[0] : null;
        if (l0?.Cur.S is not State s0 || (l0.InTransition && l0.Next.S != null) || clipByState[s0.Index] is not { Covers: true })
        {
            Array.Copy(restRot, accRot, n);
            Array.Copy(restPos, accPos, n);
        }
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The base layer counts in full whatever its Weight says, since nothing lies below it
            // to mix with.
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f || l.Cur.S == null) continue;
            var mask = layerMasks[li];
            bool blend = l.InTransition && l.Next.S != null;
            // a whole layer at full weight outside a blend replaces what its tracks touch: sampled in place
            if (!blend && w >= 1f && mask == null)
            {
                Sample(ref l.Cur, accRot, accPos);
                continue;
            }
            // only bones a clip writes reach a node, and a masked layer changes only its own: the rest is never read
            int[] ri = mask == null ? rotWritten : layerRotWritten[li], pi = mask == null ? posWritten : layerPosWritten[li];
            // The scratch pose starts as the result of the layers below. A bone that this clip
            // does not animate then keeps that value, and mixing it in by weight changes nothing.
            for (int j = 0; j < ri.Length; j++) aRot[ri[j]] = accRot[ri[j]];
            for (int j = 0; j < pi.Length; j++) aPos[pi[j]] = accPos[pi[j]];
            Sample(ref l.Cur, aRot, aPos);
            if (blend)
            {
                for (int j = 0; j < ri.Length; j++) bRot[ri[j]] = accRot[ri[j]];
                for (int j = 0; j < pi.Length; j++) bPos[pi[j]] = accPos[pi[j]];
                Sample(ref l.Next, bRot, bPos);
                // With Elapsed 0.1 and Duration 0.4, t is 0.25: a quarter of the way from Cur to
                // Next.
                float t = l.Duration > 0f ? Mathx.Clamp01(l.Elapsed / l.Duration) : 1f;
                for (int j = 0; j < ri.Length; j++) { int i = ri[j]; aRot[i] = Quaternion.Slerp(aRot[i], bRot[i], t); }
                for (int j = 0; j < pi.Length; j++) { int i = pi[j]; aPos[i] = Vector3.Lerp(aPos[i], bPos[i], t); }
            }
            if (w >= 1f)
            {
                for (int j = 0; j < ri.Length; j++) accRot[ri[j]] = aRot[ri[j]];
                for (int j = 0; j < pi.Length; j++) accPos[pi[j]] = aPos[pi[j]];
            }
            else
            {
                // A weight of 0.25 moves a bone a quarter of the way from the layers below towards
                // this layer's pose.
                for (int j = 0; j < ri.Length; j++) { int i = ri[j]; accRot[i] = Quaternion.Slerp(accRot[i], aRot[i], w); }
                for (int j = 0; j < pi.Length; j++) { int i = pi[j]; accPos[i] = Vector3.Lerp(accPos[i], aPos[i], w); }
            }
        }
        var written = bonesWritten;
        for (int j = 0; j < written.Length; j++)
        {
            int i = written[j];
            var node = boneNodes[i];
            if (node.IsDestroyed) continue;
            // Rotation and position are written separately, so a channel without its flag keeps
            // whatever else set it on the node.
            if (writesRot[i]) node.LocalRotation = accRot[i];
            if (writesPos[i]) node.LocalPosition = accPos[i];
        }
    }

    private void Sample(ref Slot s, Quaternion[] rot, Vector3[] pos)
    {
        var clip = s.S!.Clip;
        var cb = clipByState[s.S.Index];
        if (clip == null || cb == null) return;
        // Slot time runs on past the clip's length, so it is brought into the clip's own range
        // before the curves are read.
        float t = clip.LocalTime(s.Time);
        var flat = clip.Flat;
        if (flat != null)
        {
            // Segment lives in the slot and is passed by reference, so the value survives to the
            // next frame. That is why slots are sampled by ref and not as copies.
            clip.SharedKeys!.Locate(t, ref s.Segment, out int seg, out float u);
            SampleFlat(flat, cb, seg, new CurveBase.HermiteWeights(u), rot, pos);
            return;
        }
        var tracks = clip.BoneArray;
        int[] rotBone = cb.RotBone, posBone = cb.PosBone;
        var shared = clip.SharedKeys;
        if (shared != null)
        {
            shared.Locate(t, ref s.Segment, out int i, out float u);
            var w = new CurveBase.HermiteWeights(u);
            for (int k = 0; k < tracks.Length && k < rotBone.Length && k < posBone.Length; k++)
            {
                int r = rotBone[k], p = posBone[k];
                // A negative index means there is nothing to write for this track. The curve is
                // read after that test, as it may be null where the index is negative.
                if (r >= 0) rot[r] = tracks[k].Rotation!.EvaluateAt(i, u, w);
                if (p >= 0) pos[p] = tracks[k].Position!.EvaluateAt(i, u, w);
            }
            return;
        }
        for (int k = 0; k < tracks.Length && k < rotBone.Length && k < posBone.Length; k++)
        {
            int r = rotBone[k], p = posBone[k];
            if (r >= 0) rot[r] = tracks[k].Rotation!.Evaluate(t);
            if (p >= 0) pos[p] = tracks[k].Position!.Evaluate(t);
        }
    }

    /// <summary>The smooth curves' step written out over the flat segment data: the same operations as
    /// <see cref="QuatCurve.EvaluateAt"/> and <see cref="Vec3Curve.EvaluateAt"/>, so the same bits.</summary>
    private static void SampleFlat(FlatSmooth flat, ClipBind cb, int seg, in CurveBase.HermiteWeights w, Quaternion[] rot, Vector3[] pos)
    {
        float h00 = w.H00, h10 = w.H10, h01 = w.H01, h11 = w.H11;
        int[] rb = cb.RotFlat;
        int rc = rb.Length;
        // The reads below go through raw references without bounds checks, so the whole segment is
        // checked first. For 3 tracks and segment 2, it starts at element 24 and needs 36 in the
        // array.
        if ((seg + 1) * rc * 4 > flat.Rot.Length) throw new IndexOutOfRangeException();
        ref Vector4 d = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flat.Rot), seg * rc * 4);
        // Each track takes four vectors per segment, one for each weight. The step by four belongs
        // to the loop header, so a track skipped with continue still moves d along.
        for (int j = 0; j < rb.Length; j++, d = ref Unsafe.Add(ref d, 4))
        {
            int b = rb[j];
            if (b < 0) continue;
            var p1 = d;
            var q = (h00 * p1 + h10 * Unsafe.Add(ref d, 1) + h01 * Unsafe.Add(ref d, 2) + h11 * Unsafe.Add(ref d, 3)).AsQuaternion();
            // A blend of nearly zero length has no usable direction, and normalizing it could give
            // NaN; the segment's first value is used instead.
            rot[b] = q.LengthSquared() < 1e-12f ? p1.AsQuaternion() : Quaternion.Normalize(q);
        }
        int[] pb = cb.PosFlat;
        int pc = pb.Length;
        if ((seg + 1) * pc * 4 > flat.Pos.Length) throw new IndexOutOfRangeException();
        // Positions use the same layout as rotations; the fourth component is dropped and nothing
        // is normalized.
        d = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flat.Pos), seg * pc * 4);
        for (int j = 0; j < pb.Length; j++, d = ref Unsafe.Add(ref d, 4))
        {
            int b = pb[j];
            if (b < 0) continue;
            var h = h00 * d + h10 * Unsafe.Add(ref d, 1) + h01 * Unsafe.Add(ref d, 2) + h11 * Unsafe.Add(ref d, 3);
            pos[b] = new Vector3(h.X, h.Y, h.Z);
        }
    }

    private void WriteFloats()
    {
        int n = floatNodes.Length;
        if (n == 0) return;
        // floatSet marks the values that some layer has given in this frame, layerFloatSet those
        // of the layer at hand. Both are cleared so that old values are not mixed in.
        Array.Clear(floatSet);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f || l.Cur.S == null) continue;
            Array.Clear(layerFloatSet);
            SampleFloats(l.Cur, 1f);
            if (l.InTransition && l.Next.S != null)
                SampleFloats(l.Next, l.Duration > 0f ? Mathx.Clamp01(l.Elapsed / l.Duration) : 1f);
            for (int i = 0; i < n; i++)
            {
                if (!layerFloatSet[i]) continue;
                // Over a lower value of 2, a layer value of 6 at weight 0.25 gives 3. Where no
                // lower layer set the value there is nothing to mix with, so the layer's 6 is
                // taken whole in spite of its weight.
                floatValues[i] = floatSet[i] ? floatValues[i] + (layerFloatValues[i] - floatValues[i]) * w : layerFloatValues[i];
                floatSet[i] = true;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var node = floatNodes[i]!;
            // A value that no playing clip gave this frame is not sent, so the node keeps what it
            // had.
            if (!floatSet[i] || node.IsDestroyed) continue;
            var set = floatSetters[i]!;
            if (World.RethrowExceptions) set(node, floatValues[i]);
            else
            {
                try { set(node, floatValues[i]); }
                catch (Exception e) { Log.Error("Animator " + Name + " float track: " + e); }
            }
        }
    }

    /// <summary>Adds a state's float tracks into the layer values; a second state blends in by t where both animate.</summary>
    private void SampleFloats(in Slot s, float t)
    {
        var clip = s.S!.Clip;
        var cb = clipByState[s.S.Index];
        if (clip == null || cb == null) return;
        float ct = clip.LocalTime(s.Time);
        var tracks = clip.Floats;
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = cb.Float[k];
            if (b < 0) continue;
            float v = tracks[k].Curve.Evaluate(ct);
            // If Cur gave 10 and Next gives 20 at t 0.3, the result is 13. A track found in one of
            // the two states alone counts in full from the start of the blend.
            layerFloatValues[b] = layerFloatSet[b] ? layerFloatValues[b] + (v - layerFloatValues[b]) * t : v;
            layerFloatSet[b] = true;
        }
    }
}
