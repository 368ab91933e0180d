using System.Reflection;

namespace Aquila.Platform.UI;

/// <summary>
/// A list of listeners a control calls (a click, a value change). A listener that throws is logged
/// and the others still run; listeners may add or remove listeners while it runs. When the control
/// is copied from a template, listeners that are operations of components inside the copied tree
/// are bound to the copies; other listeners are shared.
/// </summary>
public abstract class UiEventBase<TDelegate> : ICopyRemappable where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    private TDelegate[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(TDelegate listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    protected TDelegate[] Snapshot()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        return snapshot;
    }

    protected static void Report(Exception ex, Delegate d)
    {
        if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        if (d.Target is Component c) Log.Exception(ex, c);
        else Log.Exception(ex);
    }

    protected abstract UiEventBase<TDelegate> CreateEmpty();

    object ICopyRemappable.CopyWith(Func<object?, object?> remap)
    {
        var copy = CreateEmpty();
        foreach (var l in listeners)
        {
            var target = l.Target;
            if (target is Component or SceneObject && remap(target) is { } mapped && !ReferenceEquals(mapped, target))
                copy.AddListener((TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, l.Method));
            else copy.AddListener(l);
        }
        return copy;
    }
}

/// <summary>An event without arguments (button clicks, presses and releases).</summary>
[Serializable]
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            try { l(); }
            catch (Exception ex) { Report(ex, l); }
        }
    }

    protected override UiEventBase<Action> CreateEmpty() => new UiEvent();
}

/// <summary>An event with one argument (a slider's value, a toggle's state).</summary>
[Serializable]
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
        {
            try { l(value); }
            catch (Exception ex) { Report(ex, l); }
        }
    }

    protected override UiEventBase<Action<T>> CreateEmpty() => new UiEvent<T>();
}
