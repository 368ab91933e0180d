using System.Collections;
using Aquila.Platform.Physics;

namespace Aquila.Platform;

/// <summary>
/// A scripted component with per-frame hooks, waiting routines and delayed calls.
///
/// Hook order:
///   Awake       once, when the object is first active in the hierarchy (scene load, activation,
///               or inside the copy call); runs even if the behaviour is disabled.
///   OnEnable    right after Awake, and whenever the behaviour becomes enabled on an active object.
///   Start       once, before the first FixedUpdate/Update, only when enabled; on a scene load after
///               every Awake and OnEnable of the scene.
/// Each frame:
///   pending Start hooks
///   fixed steps of 0.02 s scaled time, each: FixedUpdate, simulation, OnTriggerEnter/Stay/Exit,
///               OnCollisionEnter/Exit
///   delayed calls with a delay of 0 or less
///   Update
///   waiting routines resume; due delayed and repeating calls run
///   animation update
///   pending Start hooks of objects created during the frame
///   LateUpdate
///   OnGui
///   destroy queue: OnDisable, then OnDestroy, then removal
///   scene change, if one was requested
///   render
/// OnApplicationPause(bool) when the app loses or regains focus; OnApplicationQuit before exit.
/// OnDisable when disabled, deactivated or before destruction; OnDestroy once, when destroyed.
/// </summary>
public abstract class Behaviour : Component, ISlotted
{
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal HookMask hooks;
    [NonSerialized] internal HookSlots slots;
    ref int ISlotted.SlotOf(int list) => ref slots[list];
    [NonSerialized] internal List<Routine>? routines;

    protected Behaviour() => hooks = HookMask.For(GetType());

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnGui() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // ---- waiting routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes in the routine phase.
    /// Yield null for one frame, a wait object, another routine or an IEnumerator (run nested).
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || owner is null || !owner.activeInHierarchy)
        {
            Log.Warning($"Routine could not be started because '{owner?.Name}' is inactive or destroyed.", this);
            return null;
        }
        var r = new Routine(this, routine);
        (routines ??= new()).Add(r);
        Engine.Current.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops the routine that was started from this enumerator.</summary>
    public void StopRoutine(IEnumerator routine)
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) if (r.Source == routine) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // ---- delayed calls by operation name ----

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string operation, float delay) => Engine.Current.Invokes.Schedule(this, operation, delay, -1f);

    /// <summary>Calls the named operation after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void InvokeRepeating(string operation, float first, float every)
    {
        if (!(every > 0f))
        {
            Log.Error($"InvokeRepeating '{operation}': the repeat interval must be greater than 0 (was {every}); called once.", this);
            every = -1f;
        }
        Engine.Current.Invokes.Schedule(this, operation, first, every);
    }

    public void CancelInvoke() => Engine.CurrentOrNull?.Invokes.Cancel(this, null);
    public void CancelInvoke(string operation) => Engine.CurrentOrNull?.Invokes.Cancel(this, operation);
    public bool IsInvoking() => Engine.Current.Invokes.IsPending(this, null);
    public bool IsInvoking(string operation) => Engine.Current.Invokes.IsPending(this, operation);
}

