namespace Aquila.Platform.Animation;

/// <summary>A component the animation phase advances.</summary>
internal interface IAnimated
{
    int AnimationSlot { get; set; }
    void Advance(float dt);
}

/// <summary>
/// Runs the animation phase of the frame (after the per-frame hooks and routines, before the late
/// hooks) with the frame's scaled time: cutscene players first (their events may set animator
/// parameters or start clips for this very frame), then animators, then named-clip players.
/// Only enabled components on active objects are registered, so anything else does not advance.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly SlotRegistry<CutscenePlayer> Cutscenes = new();
    internal readonly SlotRegistry<Animator> Animators = new();
    internal readonly SlotRegistry<AnimationPlayer> Players = new();

    public int ActiveAnimatorCount => Animators.LiveCount;
    public int ActivePlayerCount => Players.LiveCount;
    public int ActiveCutsceneCount => Cutscenes.LiveCount;

    protected internal override void Animate(float dt)
    {
        Cutscenes.AdvanceAll(dt);
        Animators.AdvanceAll(dt);
        Players.AdvanceAll(dt);
        Cutscenes.Compact();
        Animators.Compact();
        Players.Compact();
    }

    protected internal override void Shutdown()
    {
        Cutscenes.Clear();
        Animators.Clear();
        Players.Clear();
    }
}

/// <summary>Registered components in registration order; removal leaves a hole closed after the phase.</summary>
internal sealed class SlotRegistry<T> where T : Component, IAnimated
{
    private T?[] items = new T?[16];
    private int count;
    private int holes;

    public int LiveCount => count - holes;

    public void Add(T item)
    {
        if (item.AnimationSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        item.AnimationSlot = count++;
    }

    public void Remove(T item)
    {
        int s = item.AnimationSlot;
        if (s < 0) return;
        item.AnimationSlot = -1;
        if (s < count && ReferenceEquals(items[s], item))
        {
            items[s] = null;
            holes++;
        }
    }

    public void AdvanceAll(float dt)
    {
        // Items registered during the loop (an event activating an object) run this frame too.
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null || !it.IsActiveAndEnabled) continue;
            try { it.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, it); }
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null) continue;
            items[w] = it;
            it.AnimationSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } it) it.AnimationSlot = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
