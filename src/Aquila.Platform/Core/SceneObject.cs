/*
 * Holds a scene node's flags and component list, and offers game code the calls to build, search,
 * message, copy and destroy such nodes. An object's effective activity comes from its own flag,
 * its parent and whether its scene is live; a change to any of these goes through
 * RefreshActiveState, which hands the subtree to Lifecycle for the hooks. Copying, destruction and
 * engine-wide searches are passed on to ObjectCopier, the engine's Destroyer and the engine.
 * Callers that change activity must read activeInHierarchy before the change, because the refresh
 * compares old with new.
 */
using System.Reflection;
using System.Text;

namespace Aquila.Platform;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components. Created in the
/// scene being built (during a scene build) or the active scene; templates live outside any scene.
/// A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// The transform comes first, then components in the order they were added. Lookups test each
    /// entry's destroyed flag, so being in the list doesn't mean a component is usable.
    /// </summary>
    internal readonly List<Component> components = new();
    /// <summary>
    /// Null for a template. A whole subtree shares one scene, which AssignScene relies on.
    /// </summary>
    internal Scene? scene;
    internal bool activeSelf = true;
    /// <summary>
    /// Stored result of own flag, ancestors and scene state, so reads need no walk up the tree.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool persistent;
    private string name;
    private string tag = "Untagged";
    private int layer;

    /// <summary>Creates an active root object in the scene being built, or else the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, Engine.Current.CreationScene) { }

    /// <summary>Creates an active root object with the given components (added in order).</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The transform is wired by hand and marked awoken, so it counts as already created when hooks
    /// run. The object joins the scene's roots, as it has no parent yet.
    /// </summary>
    internal SceneObject(string name, Scene? scene)
    {
        this.name = name ?? "";
        Transform = new Transform { owner = this };
        components.Add(Transform);
        Transform.awoken = true;
        this.scene = scene;
        scene?.roots.Add(this);
        // In a live scene the object is active at once, so components added later are activated as
        // they arrive. In a scene still being built it stays inactive until the switch activates
        // the roots.
        activeInHierarchy = scene is { IsLive: true };
        Engine.CurrentOrNull?.Census?.Made(this);
    }

    /// <summary>A template: an object outside every scene whose hooks never run until it is copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string Name { get => name; set => name = value ?? ""; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// Exact, case-sensitive match; null isn't mapped to "Untagged" as the setter does, so it
    /// matches nothing.
    /// </summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // A bad value is logged and the previous layer kept.
            if (value is < 0 or > 31) { Log.Error($"Layer {value} is outside 0..31.", this); return; }
            layer = value;
        }
    }

    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public bool IsTemplate => scene is null && !destroyed;
    /// <summary>
    /// Only the root gets the persistent flag, so a descendant has to ask its root.
    /// </summary>
    public bool IsPersistent => persistent || Transform.Root.SceneObject.persistent;
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's slash path from its root, for logs and automation.</summary>
    public string Path
    {
        get
        {
            if (Transform.parent is null) return name;
            var sb = new StringBuilder(name);
            // Walks upward, putting each ancestor in front: "Button", then "Panel/Button", then
            // "Canvas/Panel/Button".
            for (var t = Transform.parent; t is not null; t = t.parent) sb.Insert(0, t.SceneObject.name + "/");
            return sb.ToString();
        }
    }

    /// <summary>Activates or deactivates the object; children keep their own flags.</summary>
    public void SetActive(bool value)
    {
        // Setting the same value again runs no hooks. Under an inactive parent only the flag
        // changes, and it takes effect when the parent becomes active.
        if (destroyed || activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        RefreshActiveState(was);
    }

    /// <summary>
    /// A root takes its scene's live state in place of a parent's. A template root has no scene, so
    /// this is false and its hooks don't run.
    /// </summary>
    internal bool ParentActive => Transform.parent is null
        ? scene is { IsLive: true }
        : Transform.parent.SceneObject.activeInHierarchy;

    /// <summary>Runs the enable or disable transitions after a change of own flag, parent or scene.</summary>
    internal void RefreshActiveState(bool wasActive)
    {
        bool now = activeSelf && ParentActive && !destroyed;
        if (now == wasActive) return;
        if (now) Lifecycle.ActivateTree(this);
        else Lifecycle.DeactivateTree(this);
    }

    /// <summary>
    /// Stops at once if the scene is already right, trusting that the subtree agrees. It doesn't
    /// touch any scene's root list; the caller must move a root between lists itself, as
    /// DontDestroyOnLoad does.
    /// </summary>
    internal void AssignScene(Scene? s)
    {
        if (scene == s) return;
        scene = s;
        foreach (var c in Transform.children) c.SceneObject.AssignScene(s);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before its creation hook.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new() =>
        (T)AddComponent(typeof(T), c => init((T)c));

    public Component AddComponent(Type type) => AddComponent(type, null);

    /// <summary>
    /// The order matters: owner and list entry are set first so that init can use the object, and
    /// init runs before activation so that the creation hook sees the fields it set. On an inactive
    /// object activation is left for later. Asking for a Transform returns the existing one and
    /// skips init, since an object has just one.
    /// </summary>
    private Component AddComponent(Type type, Action<Component>? init)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'.");
        if (type == typeof(Transform)) return Transform;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        // Non-public parameterless constructors are accepted as well.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.owner = this;
        components.Add(c);
        init?.Invoke(c);
        if (activeInHierarchy) Lifecycle.ActivateComponent(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in order of adding; T may also be an interface or a base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>Finds a component by its type name (for automation and messages).</summary>
    public Component? GetComponent(string typeName)
    {
        // Exact names are tried on all components before base types. If a Lamp derived from Light
        // was added before a plain Light, "Light" still finds the plain one.
        foreach (var c in components)
            if (!c.destroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName)) return c;
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            for (var t = c.GetType().BaseType; t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    /// <summary>
    /// On false the out value is null despite its non-null type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template is never active in the hierarchy, so it is let through here; otherwise
        // searching a template would find nothing.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in Transform.children)
        {
            var o = ch.SceneObject;
            // The parent has already passed, so the child's own flag decides; an inactive child
            // hides its whole subtree.
            if (!includeInactive && !o.activeSelf) continue;
            var r = o.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive, bool isRoot) where T : class
    {
        // The starting object is judged by its full active state, descendants by their own flag,
        // because the walk reaches them only through parents that passed.
        if (!includeInactive && (isRoot ? !activeInHierarchy && !IsTemplate : !activeSelf)) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in Transform.children) ch.SceneObject.CollectInChildren(list, includeInactive, false);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var o = t.SceneObject;
            // An inactive object is skipped, but the walk goes on to its ancestors.
            if (!includeInactive && !o.activeInHierarchy && !o.IsTemplate) continue;
            var r = o.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the named operation on every behaviour of this object; warns when none has it.</summary>
    public void SendMessage(string operation, object? argument = null) => SendMessage(operation, argument, true);

    public void SendMessage(string operation, object? argument, bool requireReceiver)
    {
        if (destroyed || !activeInHierarchy) return;
        bool received = false;
        // Iterates over a copy, since a called method may add or remove components; the destroyed
        // test then skips those destroyed on the way.
        foreach (var c in components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            // Candidates are tried in the cache's order, and the first whose parameter fits is the
            // only one called on this behaviour.
            foreach (var m in OperationCache.ZeroOrOneArgument(b.GetType(), operation))
            {
                var ps = m.GetParameters();
                object?[]? args;
                // A method without parameters is called even when an argument was sent; the
                // argument is dropped.
                if (ps.Length == 0) args = null;
                else if (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)) args = [argument];
                else if (argument is IConvertible && ps[0].ParameterType.IsPrimitive)
                {
                    // Lets simple values cross types: "5" reaches an int parameter as 5, while
                    // "abc" for an int or 300 for a byte fails to convert and the next candidate
                    // is tried. The invariant culture keeps number parsing the same on every
                    // machine.
                    try { args = [Convert.ChangeType(argument, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture)]; }
                    catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { continue; }
                }
                else continue;
                // Set before the call, so a method that throws still counts as a receiver.
                received = true;
                // Reflection wraps whatever the method throws, so the inner exception is logged,
                // and the remaining behaviours still get the message.
                try { m.Invoke(b, args); }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, b); }
                break;
            }
        }
        if (!received && requireReceiver)
            Log.Warning($"SendMessage '{operation}' has no receiver on '{name}'.", this);
    }

    // ---- engine-wide operations ----

    /// <summary>Destroys the object (and its children) at the end of the frame, or after a delay of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        // Null or already destroyed objects are ignored. Otherwise the object is only queued here
        // and stays usable until the Destroyer acts.
        if (obj is null || obj.destroyed) return;
        Engine.Current.Destroyer.Queue(obj, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || component.destroyed) return;
        // An object can't exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Transform t)
        {
            Destroy(t.SceneObject, delay);
            return;
        }
        Engine.Current.Destroyer.Queue(component, delay);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj.Transform.parent is not null)
        {
            Log.Warning($"Only root objects can survive scene loads; '{obj.Path}' is not a root.", obj);
            return;
        }
        var e = Engine.Current;
        // Makes a repeated call harmless.
        if (obj.scene == e.PersistentScene) return;
        bool was = obj.activeInHierarchy;
        // Leaving the old scene's root list is what saves the object, because a scene switch
        // destroys whatever that list holds.
        obj.scene?.roots.Remove(obj);
        obj.persistent = true;
        obj.AssignScene(e.PersistentScene);
        e.PersistentScene.roots.Add(obj);
        // Hooks run only if the move changed the activity. An object taken from a scene still
        // being built, for example, becomes active now if the persistent scene is live.
        obj.RefreshActiveState(was);
    }

    public static SceneObject Instantiate(SceneObject original) => ObjectCopier.Copy(original, null, null, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => ObjectCopier.Copy(original, parent, null, null);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, position, rotation);

    /// <summary>Finds an active object by name, or by slash path ("Canvas/Panel/Button"; a leading slash anchors at a root).</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>(false);
    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>
    /// A destroyed object counts as null, so two different destroyed objects compare equal. An "is
    /// null" test bypasses this operator, which is why the code above also checks the destroyed
    /// flag.
    /// </summary>
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    /// <summary>
    /// Goes by reference, unlike the operator: a destroyed object equals null with == but not with
    /// Equals. Together with the identity hash this lets a dictionary or set still find an object
    /// after its destruction.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;
}
