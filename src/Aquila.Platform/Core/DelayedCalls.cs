/*
 * Looks up operations by name through reflection and runs them later on game time. Schedule
 * resolves the name through the cache, turns it into an action and appends it to one list. The
 * engine's frame passes over that list twice, first for calls with no delay and later for calls
 * whose time has come. Cancelling only marks an entry; the pass that follows skips it and drops it
 * at its end, so entries keep their places while actions run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Aquila.Platform;

/// <summary>Finds operations by name on a type, once per type and name.</summary>
internal static class OperationCache
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> noArgs = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> byName = new();

    /// <summary>A parameterless instance operation of that name, or null.</summary>
    public static MethodInfo? Parameterless(Type t, string name) => noArgs.GetOrAdd((t, name), k =>
    {
        // Reflection on a derived type does not return private operations of its base types, so
        // each level is searched on its own. Starting at the most derived type lets the nearest
        // declaration win. A null result is cached too, so a missing name is searched once.
        for (var c = k.Item1; c is not null; c = c.BaseType)
        {
            var m = c.GetMethod(k.Item2, All | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>Instance operations of that name taking zero or one argument.</summary>
    public static MethodInfo[] ZeroOrOneArgument(Type t, string name) => byName.GetOrAdd((t, name), k =>
    {
        var list = new List<MethodInfo>();
        // Walks from the derived type up. An override and the virtual operation it replaces share
        // one base definition, so only the override is kept, while overloads with different
        // signatures all stay.
        for (var c = k.Item1; c is not null; c = c.BaseType)
            foreach (var m in c.GetMethods(All | BindingFlags.DeclaredOnly))
                if (m.Name == k.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    });
}

/// <summary>Delayed and repeating calls of operations by name, on scaled time.</summary>
internal sealed class DelayedCallScheduler
{
    private sealed class Call
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public float Every;
        public bool Immediate;   // delay <= 0: runs next frame, before the per-frame hooks
        public int ScheduledFrame;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Call> calls = new();

    public DelayedCallScheduler(Engine engine) => this.engine = engine;

    public int Count => calls.Count;

    public void Schedule(Behaviour target, string name, float delay, float every)
    {
        if (target.destroyed) return;
        var m = OperationCache.Parameterless(target.GetType(), name);
        if (m is null)
        {
            Log.Error($"Delayed call: '{target.GetType().Name}' has no operation named '{name}' without arguments.", target);
            return;
        }
        Action action;
        // CreateDelegate throws ArgumentException when the operation does not fit Action, for
        // example because it returns a value. Reflection then makes the call and drops the result;
        // it wraps exceptions thrown inside, which Run unwraps before logging.
        try { action = m.CreateDelegate<Action>(target); }
        catch (ArgumentException)
        {
            action = () => m.Invoke(target, null);
        }
        var clock = engine.Clock;
        calls.Add(new Call
        {
            Target = target,
            Name = name,
            Action = action,
            Due = clock.Time + Mathx.ToDoubleAsWritten(Math.Max(0f, delay)),
            Every = every,
            Immediate = !(delay > 0f),
            ScheduledFrame = clock.FrameCount,
        });
    }

    public void Cancel(Behaviour target, string? name)
    {
        // The cast to object forces a reference comparison. The overloaded == of Component treats
        // a destroyed target as null and would not match its calls.
        foreach (var c in calls)
            if (c.Target == (object)target && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string? name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Target == (object)target && (name is null || c.Name == name)) return true;
        return false;
    }

    public void CancelAllOf(Behaviour target) => Cancel(target, null);

    /// <summary>Runs calls scheduled with no delay (before the per-frame hooks).</summary>
    public void RunImmediate() => Run(immediateOnly: true);

    /// <summary>Runs calls whose time has come (routine phase).</summary>
    public void RunDue() => Run(immediateOnly: false);

    private void Run(bool immediateOnly)
    {
        var clock = engine.Clock;
        // The count is taken once, so calls scheduled by an action wait for a later pass. The
        // second bound in the loop ends it if an action clears the list.
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (c.Target.destroyed) { c.Cancelled = true; continue; }
            if (clock.FrameCount <= c.ScheduledFrame) continue;
            // The small tolerance absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999,
            // which still counts as due at 1.0.
            if (immediateOnly ? !c.Immediate : clock.Time < c.Due - 1e-9) continue;
            if (c.Every > 0f)
            {
                // The next time is counted from the previous due time, not from now, so lateness
                // does not add up: due 1.0, every 0.5, run at 1.2 gives 1.5. After its first run a
                // repeating call is always timed.
                c.Due += Mathx.ToDoubleAsWritten(c.Every);
                c.Immediate = false;
                if (c.Due < clock.Time - c.Every * 16) c.Due = clock.Time + c.Every; // do not pile up after a long pause
            }
            else c.Cancelled = true;
            // The entry is updated before the action runs, so a one-shot call no longer counts as
            // pending inside its own action and can schedule itself again.
            try { c.Action(); }
            catch (Exception ex) { Log.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex, c.Target); }
        }
        int w = 0;
        for (int i = 0; i < calls.Count; i++) if (!calls[i].Cancelled) calls[w++] = calls[i];
        if (w < calls.Count) calls.RemoveRange(w, calls.Count - w);
    }

    public void Clear() => calls.Clear();
}
