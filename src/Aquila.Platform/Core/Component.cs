namespace Aquila.Platform;

/// <summary>
/// A part attached to a scene object. Platform components (colliders, renderers, sources) and the
/// game's behaviours derive from it. Fields marked [NonSerialized] are runtime state and are not
/// copied when a template is copied.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal SceneObject? owner;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool live;       // enable hook ran and disable hook has not
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyQueued;
    internal bool enabled = true;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    internal SceneObject? SceneObjectOrNull => owner;
    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool IsDestroyed => destroyed;

    /// <summary>Whether the component wants to run. Toggling it on an active object runs the enable or disable hook.</summary>
    public virtual bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || this is Transform) return;
            enabled = value;
            if (destroyed || owner is null) return;
            if (value)
            {
                if (owner.activeInHierarchy) Lifecycle.EnableComponent(this);
            }
            else if (live) Lifecycle.DisableComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    // Hooks for scripted components. The engine calls these; see Behaviour for the order.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Engine-side hooks for platform components, run before the public hooks of the same moment.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called on a fresh copy after its fields were copied from the original.</summary>
    internal virtual void AfterCopy(Component original) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public void SendMessage(string operation, object? argument = null) => SceneObject.SendMessage(operation, argument);
    public void SendMessage(string operation, object? argument, bool requireReceiver) => SceneObject.SendMessage(operation, argument, requireReceiver);

    // Engine services available to every component, as static helpers.
    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Component? component, float delay = 0f) => SceneObject.Destroy(component, delay);
    public static void DontDestroyOnLoad(SceneObject obj) => SceneObject.DontDestroyOnLoad(obj);
    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => SceneObject.Instantiate(original, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static T? FindObjectOfType<T>() where T : class => SceneObject.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => SceneObject.FindObjectsOfType<T>();

    /// <summary>A destroyed component compares equal to null, as game code expects of a removed object.</summary>
    public static bool operator ==(Component? a, Component? b)
    {
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
