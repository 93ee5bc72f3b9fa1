/*
 * Runs the scene from static lists: objects and behaviours register themselves here, and Frame
 * walks those lists in a fixed order. Code called from a walk may stop, cancel or destroy things,
 * so those operations mostly set flags (dead, cancelled, destroyed) that the walks check, and a
 * later compaction drops the flagged entries. Exceptions from behaviour callbacks, delayed calls
 * and sequence steps are caught and logged, so one failure does not end the frame. Only the reset
 * hooks are locked; the other lists expect a single thread.
 */
using System.Collections;

namespace Quadfall.Platform;

/// <summary>
/// The frame loop and the registry of the loaded scene. A host calls <see cref="Frame"/> once per
/// displayed frame; the order inside a frame is: posted work, input edges, Start of new behaviours,
/// touches on buttons, Update, delayed calls, timed sequences, removals, then a pending scene load.
/// </summary>
public static class Engine
{
    private sealed class InvokeRecord
    {
        public Behaviour owner;
        public string operation;
        /// <summary>
        /// Absolute due time on the Time.now clock, not a remaining delay.
        /// </summary>
        public double at;
        /// <summary>
        /// Seconds between calls when positive; zero or less means the call runs once, and
        /// Behaviour.Invoke passes -1.
        /// </summary>
        public float repeat;
        /// <summary>
        /// Set instead of removing the record, so a call can be cancelled while RunInvokes is
        /// walking the list; RunInvokes recycles it afterwards.
        /// </summary>
        public bool cancelled;
    }

    private static readonly List<GameObject> Roots = new();
    private static readonly List<Behaviour> Behaviours = new();
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<InvokeRecord> Invokes = new();
    // Finished delayed-call records are kept for reuse: effects schedule their own removal all the
    // time, and a fresh record each time would be garbage in the middle of play.
    private static readonly Stack<InvokeRecord> FreeInvokes = new();
    private static readonly List<Sequence> Sequences = new();
    private static readonly List<GameObject> DestroyQueue = new();
    private static readonly List<(GameObject obj, double at)> TimedDestroys = new();
    /// <summary>
    /// Set by MarkDestroyed when a behaviour dies, so that frames without removals skip the scan in
    /// CompactBehaviours.
    /// </summary>
    private static bool _behaviourListDirty;
    private static readonly List<Action> ResetHooks = new();

    public static IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Registered once (e.g. by a static cache); runs whenever the engine is reset for a new
    /// run, so process-wide caches start fresh in every test.</summary>
    public static void OnReset(Action hook)
    {
        // A static initializer runs on whichever thread first touches its class, so registration
        // takes the lock.
        lock (ResetHooks) ResetHooks.Add(hook);
    }

    /// <summary>Forget everything: objects, persistent ones included, timers, input and clock.</summary>
    public static void Reset()
    {
        // Walks a copy because DestroyNow removes each root from Roots. Objects go first, while
        // the lists are still in place for OnDestroy; the clears below then drop anything those
        // callbacks queued.
        foreach (var r in Roots.ToArray()) DestroyNow(r);
        Roots.Clear();
        Behaviours.Clear();
        PendingStart.Clear();
        Invokes.Clear();
        Sequences.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        MainThread.Clear();
        Time.Reset();
        Input.Reset();
        SceneManager.ResetState();
        UIInput.Reset();
        ScreenCapture.Reset();
        Application.Reset();
        Action[] hooks;
        // Hooks run from a copy and outside the lock, so a hook that registers another does not
        // disturb this walk; the new one first runs at the next Reset.
        lock (ResetHooks) hooks = ResetHooks.ToArray();
        foreach (var h in hooks) h();
    }

    public static void Frame(float deltaTime)
    {
        // The clock moves before any callback, so everything in this frame sees the same time and
        // due times are compared with the frame's end.
        Time.deltaTime = deltaTime;
        Time.now += deltaTime;
        Time.frameCount++;

        MainThread.Drain();
        Input.BeginFrame();
        RunPendingStarts();
        UIInput.Process();

        // Behaviours created during Update get their Start next frame, before their first Update.
        var count = Behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = Behaviours[i];
            // A behaviour destroyed earlier in this loop is still in the list, so the dead flag is
            // what keeps its Update from running.
            if (!b.updates || b.dead || !b.started || !b.enabled || !b.gameObject.activeInHierarchy) continue;
            try { b.Update(); }
            catch (Exception e) { Debug.Log($"{b.GetType().Name}.Update on {b.name} failed: {e}"); }
        }

        RunInvokes();
        RunSequences();
        RunDestroys();
        CompactBehaviours();
        SceneManager.RunPendingLoad();
    }

    // ----- registry -----

    internal static void RegisterRoot(GameObject o)
    {
        // Templates stay out of Roots, so searches, scene loads and Reset pass over them.
        if (!o.isTemplate) Roots.Add(o);
    }

    internal static void UnregisterRoot(GameObject o) => Roots.Remove(o);

    internal static GameObject Find(string name)
    {
        foreach (var r in Roots)
        {
            var hit = FindIn(r, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject FindIn(GameObject o, string name)
    {
        // An inactive object hides its whole subtree from the search, unlike FindAll and
        // FindFirst, which also return components on inactive objects. The walk is depth first, a
        // parent before its children, and the first match wins.
        if (o.destroyed || !o.activeSelfFlag) return null;
        if (o.name == name) return o;
        foreach (var c in o.children)
        {
            var hit = FindIn(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scene (active or not).</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in Roots) if (!r.destroyed) r.GetComponentsInChildren(list);
        return list;
    }

    public static T FindFirst<T>() where T : class
    {
        foreach (var r in Roots)
        {
            if (r.destroyed) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- behaviours -----

    internal static void OnBehaviourCreated(Behaviour b)
    {
        b.updates = Behaviour.HasOwnUpdate(b.GetType());
        // Registered before Awake runs, so behaviours that Awake creates come later in both lists,
        // and are started and updated after this one.
        Behaviours.Add(b);
        PendingStart.Add(b);
        // CloneFor clears this flag on copies, so a copy gets its own Awake even when its source
        // already had one.
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.Log($"{b.GetType().Name}.Awake failed: {e}"); }
        }
    }

    private static void RunPendingStarts()
    {
        if (PendingStart.Count == 0) return;
        // Start may create further behaviours; they start in the same pass, as they would before
        // their first frame.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            if (b.dead || b.started) { PendingStart.RemoveAt(i--); continue; }
            if (!b.enabled || !b.gameObject.activeInHierarchy) continue; // waits until it is active
            // Marked and taken off the list before the call, so a Start that throws is not tried
            // again and the behaviour still goes on to receive Update.
            b.started = true;
            PendingStart.RemoveAt(i--);
            try { b.Start(); }
            catch (Exception e) { Debug.Log($"{b.GetType().Name}.Start on {b.name} failed: {e}"); }
        }
    }

    private static void CompactBehaviours()
    {
        if (!_behaviourListDirty) return;
        Behaviours.RemoveAll(b => b.dead);
        _behaviourListDirty = false;
    }

    // ----- delayed calls -----

    internal static void AddInvoke(Behaviour owner, string operation, float seconds, float repeat)
    {
        if (owner.dead) return;
        var r = FreeInvokes.Count > 0 ? FreeInvokes.Pop() : new InvokeRecord();
        r.owner = owner;
        r.operation = operation;
        // A negative delay counts as zero. A zero-delay call added during Update is due in the
        // same frame, because RunInvokes comes later; one added by another delayed call waits for
        // the next frame.
        r.at = Time.now + Math.Max(0, seconds);
        r.repeat = repeat;
        r.cancelled = false;
        Invokes.Add(r);
    }

    internal static void CancelInvokes(Behaviour owner, string operation)
    {
        // Only flags the records, since this may be called from an operation that RunInvokes is
        // running. A null operation matches every call of the owner.
        foreach (var r in Invokes)
            if (r.owner == owner && (operation == null || r.operation == operation)) r.cancelled = true;
    }

    internal static bool IsInvoking(Behaviour owner, string operation)
    {
        foreach (var r in Invokes)
            if (!r.cancelled && r.owner == owner && r.operation == operation) return true;
        return false;
    }

    private static void RunInvokes()
    {
        if (Invokes.Count == 0) return;
        var now = Time.now;
        // Records added by the calls below lie past this count and wait for the next frame.
        var count = Invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Invokes[i];
            if (r.cancelled || r.owner.dead) { r.cancelled = true; continue; }
            // The small tolerance keeps rounding in the summed frame times from delaying a due
            // call by a whole frame.
            if (now + 1e-7 < r.at) continue;
            if (!r.owner.gameObject.activeInHierarchy) continue; // inactive objects keep their calls pending
            // Settled before the call, so an operation can cancel its own repetition. A repeating
            // call runs at most once a frame and keeps its schedule: due at 1.0 with a repeat of
            // 0.5, a frame at 2.1 runs it once and moves it to 1.5, and the following frames catch
            // up.
            if (r.repeat > 0) r.at += r.repeat; else r.cancelled = true;
            try { MessageDispatch.Invoke(r.owner, r.operation, null); }
            catch (Exception e) { Debug.Log($"delayed {r.operation} on {r.owner.name} failed: {e}"); }
        }
        // Slides live records forward in order and recycles the rest: from A, cancelled B, C, it
        // keeps A, C and cuts one from the end. Recycling waits until the calls are done, so a
        // record still being walked cannot be reused by AddInvoke.
        int kept = 0;
        for (int i = 0; i < Invokes.Count; i++)
        {
            var r = Invokes[i];
            if (r.cancelled)
            {
                // Cleared so that a pooled record does not keep a removed behaviour in memory.
                r.owner = null;
                r.operation = null;
                FreeInvokes.Push(r);
            }
            else Invokes[kept++] = r;
        }
        Invokes.RemoveRange(kept, Invokes.Count - kept);
    }

    // ----- sequences -----

    internal static Sequence StartSequence(Behaviour owner, IEnumerator routine)
    {
        if (routine == null || owner.dead) return null;
        var s = new Sequence(owner, routine);
        // Listed before its first step, so that step can already stop it through StopSequence or
        // StopAllSequences. The returned sequence may therefore have ended already.
        Sequences.Add(s);
        StepOne(s);
        return s;
    }

    private static void StepOne(Sequence s)
    {
        try { s.Step(Time.now); }
        catch (Exception e)
        {
            Debug.Log($"sequence on {s.owner.name} failed: {e}");
            // A sequence that threw is stopped, so it is not stepped again on later frames.
            s.Stop();
        }
    }

    internal static void StopSequence(Behaviour owner, IEnumerator routine)
    {
        // Matches the very iterator object passed to StartSequence; a second iterator from the
        // same method does not match. The entry stays listed until RunSequences drops it.
        foreach (var s in Sequences)
            if (s.owner == owner && s.IsRunning && ReferenceEquals(s.Root, routine)) s.Stop();
    }

    internal static void StopSequences(Behaviour owner)
    {
        foreach (var s in Sequences)
            if (s.owner == owner) s.Stop();
    }

    private static void RunSequences()
    {
        if (Sequences.Count == 0) return;
        // Sequences started by a step below have already had their first step in StartSequence, so
        // they are left for the next frame.
        var count = Sequences.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var s = Sequences[i];
            if (!s.IsRunning || s.owner.dead) { s.Stop(); anyDone = true; continue; }
            // A sequence pauses while its object is inactive.
            if (!s.owner.gameObject.activeInHierarchy) continue;
            StepOne(s);
            if (!s.IsRunning) anyDone = true;
        }
        if (anyDone) Sequences.RemoveAll(s => !s.IsRunning);
    }

    internal static int RunningSequenceCount
    {
        get
        {
            int n = 0;
            foreach (var s in Sequences) if (s.IsRunning) n++;
            return n;
        }
    }

    // ----- removal -----

    internal static void ScheduleDestroy(GameObject obj, float delay)
    {
        if (obj.destroyed) return;
        // An object already waiting is not queued twice. With a delay, duplicates are harmless:
        // once the object is destroyed, RunDestroys discards the remaining entries.
        if (delay <= 0) { if (!DestroyQueue.Contains(obj)) DestroyQueue.Add(obj); }
        else TimedDestroys.Add((obj, Time.now + delay));
    }

    private static void RunDestroys()
    {
        if (TimedDestroys.Count > 0)
        {
            var now = Time.now;
            for (int i = 0; i < TimedDestroys.Count; i++)
            {
                var (o, at) = TimedDestroys[i];
                if (o.destroyed) { TimedDestroys.RemoveAt(i--); continue; }
                // Due objects join the queue handled below, so timed and immediate removals happen
                // in the same pass. Stepping the index back keeps the entry that moved into this
                // slot from being skipped.
                if (now + 1e-7 >= at) { DestroyQueue.Add(o); TimedDestroys.RemoveAt(i--); }
            }
        }
        if (DestroyQueue.Count == 0) return;
        // OnDestroy may queue more removals; take them in the same pass.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(GameObject o)
    {
        if (o.destroyed) return;
        // Callbacks run while the object is still attached to its parent. Only the top object is
        // unlinked afterwards; its descendants keep their links within the removed subtree.
        MarkDestroyed(o);
        if (o.parent != null) o.parent.children.Remove(o);
        else Roots.Remove(o);
    }

    private static void MarkDestroyed(GameObject o)
    {
        // Set before any callback, so an OnDestroy that destroys this object again returns early
        // in DestroyNow.
        o.destroyed = true;
        foreach (var c in o.components)
        {
            if (c is not Behaviour b || b.dead) continue;
            // Set before OnDestroy, so AddInvoke and StartSequence refuse new work from a
            // behaviour being removed.
            b.dead = true;
            _behaviourListDirty = true;
            StopSequences(b);
            CancelInvokes(b, null);
            try { b.OnDestroy(); }
            catch (Exception e) { Debug.Log($"{b.GetType().Name}.OnDestroy failed: {e}"); }
        }
        for (int i = 0; i < o.children.Count; i++) MarkDestroyed(o.children[i]);
    }

    /// <summary>Removes every root object not marked to survive scene loads (used by scene loading).</summary>
    internal static void DestroySceneObjects()
    {
        foreach (var r in Roots.ToArray())
            if (!r.persistent) DestroyNow(r);
        DestroyQueue.Clear();
        // Delayed removals of persistent objects that survive the load stay scheduled.
        TimedDestroys.RemoveAll(t => t.obj.destroyed);
        CompactBehaviours();
    }
}
