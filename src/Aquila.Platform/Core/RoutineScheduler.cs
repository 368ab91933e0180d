/*
 * Runs routines for the engine: Start performs a routine's first step at once, Resume steps those
 * whose wait is over, and ResumeKind steps those waiting for the one kind passed in. Finished
 * routines keep their place in the list until Resume compacts it at its end, so indexes hold
 * during a walk.
 */
namespace Aquila.Platform;

/// <summary>The engine's list of running routines, resumed in start order.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();

    public RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    public void Start(Routine r)
    {
        running.Add(r);
        r.Step(engine);
    }

    /// <summary>Routine phase: resumes every routine whose wait is over.</summary>
    public void Resume()
    {
        int n = running.Count;
        // The count is taken first, so routines started during the walk wait for the next one; the
        // second bound ends the walk if a step clears the list.
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.kind is Routine.WaitKind.EndOfFrame or Routine.WaitKind.FixedStep) continue;
            if (r.Ready(engine) && !r.IsDone) r.Step(engine);
        }
        Compact();
    }

    public void ResumeKind(Routine.WaitKind kind)
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.kind == kind) r.Step(engine);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone) running[w++] = r;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    public void Clear()
    {
        running.Clear();
    }
}
