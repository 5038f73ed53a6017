using System.Collections;

namespace Hordekeep.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal enum Wait { None, NextFrame, Seconds, Realtime, FixedUpdate, EndOfFrame, Custom, Nested, Async, Task }

    internal MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Wait wait;
    internal float until;
    internal object? waitOn;
    /// <summary>Started without a handle: the record goes back to the spares once the routine ends.</summary>
    internal bool spare;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal void Reuse(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Clear();
        stack.Push(routine);
        wait = Wait.None;
        until = 0f;
        waitOn = null;
        isDone = false;
    }

    public bool isDone { get; internal set; }
}

/// <summary>Runs routines: started by behaviours, resumed by the frame loop.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new(128);
    // Records for handle-less routines: a few made up front, and those of ended ones, for the next one.
    private const int ReservedSpares = 8;
    private static readonly Stack<Coroutine> Spares = new(16);

    static Coroutines() => Reserve();

    private static void Reserve()
    {
        while (Spares.Count < ReservedSpares) Spares.Push(new Coroutine(null!, EmptyRoutine()) { spare = true });
        foreach (var co in Spares) co.stack.Clear();
    }

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    internal static int Count => Running.Count;

    /// <summary>Moves the end of every wait on game seconds by <paramref name="seconds"/> (the game clock was moved).</summary>
    internal static void ShiftGameSeconds(float seconds)
    {
        foreach (var co in Running)
            if (co.wait == Coroutine.Wait.Seconds) co.until += seconds;
    }

    internal static Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!CanStart(owner))
        {
            co.isDone = true;
            return co;
        }
        Running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Starts a routine that nobody stops or waits on. Its record is reused once it ends, so a routine
    /// started this way over and over (a leader's respawn) allocates nothing beyond its own enumerator.
    /// </summary>
    internal static void Run(MonoBehaviour owner, IEnumerator routine)
    {
        if (!CanStart(owner)) return;
        Coroutine co;
        if (Spares.Count > 0)
        {
            co = Spares.Pop();
            co.Reuse(owner, routine);
        }
        else co = new Coroutine(owner, routine) { spare = true };
        Running.Add(co);
        Advance(co);
    }

    // A routine needs a live, active host; starting one on an inactive object is refused with a warning.
    private static bool CanStart(MonoBehaviour owner)
    {
        if (!owner.destroyed && owner.IsAttached && owner.gameObject.activeInHierarchy) return true;
        Log.Warning($"Coroutine couldn't be started because \"{(owner.IsAttached ? owner.gameObject.name : "?")}\" is inactive");
        return false;
    }

    internal static void Stop(Coroutine co) => co.isDone = true;

    internal static void StopAll(MonoBehaviour owner)
    {
        var list = Running;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].owner, owner)) list[i].isDone = true;
    }

    /// <summary>Resumes every routine whose wait of kind <paramref name="phase"/> is over.</summary>
    internal static void Tick(Coroutine.Wait phase)
    {
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = Running[i];
            if (co.isDone) continue;
            if (!Ready(co, phase)) continue;
            Advance(co);
        }
        if (phase == Coroutine.Wait.NextFrame) RemoveDone();
    }

    // Drops ended routines in place (the order of the rest is kept) and keeps the handle-less records.
    private static void RemoveDone()
    {
        var list = Running;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var co = list[r];
            if (!co.isDone)
            {
                list[w++] = co;
                continue;
            }
            if (!co.spare) continue;
            co.stack.Clear();
            co.waitOn = null;
            co.owner = null!;
            Spares.Push(co);
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static bool Ready(Coroutine co, Coroutine.Wait phase)
    {
        switch (co.wait)
        {
            case Coroutine.Wait.FixedUpdate: return phase == Coroutine.Wait.FixedUpdate;
            case Coroutine.Wait.EndOfFrame: return phase == Coroutine.Wait.EndOfFrame;
        }
        if (phase != Coroutine.Wait.NextFrame) return false;
        return co.wait switch
        {
            Coroutine.Wait.None or Coroutine.Wait.NextFrame => true,
            Coroutine.Wait.Seconds => Time.time >= co.until,
            Coroutine.Wait.Realtime => Time.realtimeSinceStartup >= co.until,
            Coroutine.Wait.Custom => !((CustomYieldInstruction)co.waitOn!).keepWaiting,
            Coroutine.Wait.Nested => ((Coroutine)co.waitOn!).isDone,
            Coroutine.Wait.Async => ((AsyncOperation)co.waitOn!).isDone,
            Coroutine.Wait.Task => ((Task)co.waitOn!).IsCompleted,
            _ => true,
        };
    }

    private static void Advance(Coroutine co)
    {
        co.wait = Coroutine.Wait.None;
        co.waitOn = null;
        while (co.stack.Count > 0)
        {
            if (co.owner.destroyed || !co.owner.gameObject.activeInHierarchy) { co.isDone = true; return; }
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine on \"{co.owner.name}\" ({co.owner.GetType().Name})");
                co.isDone = true;
                return;
            }
            if (co.isDone) return; // stopped from inside
            if (!more) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: co.wait = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w: co.wait = Coroutine.Wait.Seconds; co.until = Time.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.wait = Coroutine.Wait.Realtime; co.until = Time.realtimeSinceStartup + w.seconds; return;
                case WaitForFixedUpdate: co.wait = Coroutine.Wait.FixedUpdate; return;
                case WaitForEndOfFrame: co.wait = Coroutine.Wait.EndOfFrame; return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    co.wait = Coroutine.Wait.Custom; co.waitOn = c; return;
                case Coroutine nested:
                    if (nested.isDone) continue;
                    co.wait = Coroutine.Wait.Nested; co.waitOn = nested; return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = Coroutine.Wait.Async; co.waitOn = op; return;
                case Task t:
                    if (t.IsCompleted) continue;
                    co.wait = Coroutine.Wait.Task; co.waitOn = t; return;
                case IEnumerator inner: co.stack.Push(inner); continue;
                default: co.wait = Coroutine.Wait.NextFrame; return;
            }
        }
        co.isDone = true;
    }

    internal static void Reset()
    {
        Running.Clear();
        Reserve();
    }
}
