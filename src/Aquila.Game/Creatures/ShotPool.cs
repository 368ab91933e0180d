using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// Keeps the eagle's spent attack objects for reuse: a copy of a template is made only when no
/// spent one is waiting, so steady shooting creates no garbage.
/// </summary>
public sealed class ShotPool
{
    /// <summary>The creatures' projectiles and the hit bursts their hits leave, shared by every creature.</summary>
    public static readonly ShotPool Creatures = new();

    /// <summary>Forgets every spent copy and what was reserved (a new game starts with an empty pool).</summary>
    public void Clear()
    {
        free.Clear();
        wanted.Clear();
        made.Clear();
    }

    private readonly Dictionary<SceneObject, Stack<SceneObject>> free = new();
    private readonly Dictionary<SceneObject, int> wanted = new(), made = new();

    /// <summary>How many copies of <paramref name="template"/> the pool has made.</summary>
    public int Made(SceneObject template) => made.GetValueOrDefault(template);

    /// <summary>How many copies of <paramref name="template"/> its shooters have asked to have ready.</summary>
    public int Reserved(SceneObject template) => wanted.GetValueOrDefault(template);

    /// <summary>
    /// Makes spent copies of <paramref name="template"/> ahead of need, as its shooters start: each
    /// call adds <paramref name="count"/> to the copies the template should have, so shots fired
    /// later find one waiting and play creates nothing.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        int want = wanted.GetValueOrDefault(template) + Math.Max(0, count);
        wanted[template] = want;
        while (Made(template) < want) Return(Make(template, template.Transform.Position, template.Transform.Rotation), template);
    }

    /// <summary>A ready copy of <paramref name="template"/> at the given pose, active.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed) continue;
                o.Transform.SetPositionAndRotation(position, rotation);
                o.SetActive(true);
                return o;
            }
        }
        return Make(template, position, rotation);
    }

    private SceneObject Make(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Component.Instantiate(template, position, rotation);
        foreach (var s in copy.GetComponents<PooledShot>()) s.Bind(this, template);
        made[template] = Made(template) + 1;
        return copy;
    }

    /// <summary>Puts a spent copy aside (inactive) for the next shot of its template.</summary>
    public void Return(SceneObject o, SceneObject template)
    {
        if (o.IsDestroyed) return;
        o.SetActive(false);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }
}

/// <summary>An attack object that lives a fixed time, then goes back to its pool (or is destroyed when it has none).</summary>
public abstract class PooledShot : Behaviour
{
    public const float Lifetime = 3f;

    [NonSerialized] private ShotPool? pool;
    [NonSerialized] private SceneObject? template;
    [NonSerialized] protected float age;
    [NonSerialized] private bool spent;
    [NonSerialized] private ParticleEffect[]? effects;

    internal void Bind(ShotPool p, SceneObject t)
    {
        pool = p;
        template = t;
    }

    public override void OnEnable()
    {
        age = 0f;
        spent = false;
        Rearm();
    }

    /// <summary>Ready for another flight: colliders on again, effects restarted.</summary>
    protected virtual void Rearm() { }

    /// <summary>Starts the particle effects of this object and its children again from nothing.</summary>
    protected void RestartEffects()
    {
        effects ??= GetComponentsInChildren<ParticleEffect>(true);
        foreach (var e in effects) { e.Clear(); e.Play(); }
    }

    /// <summary>Counts the lifetime; call from the hook that moves the object.</summary>
    protected void Age(float dt)
    {
        age += dt;
        if (age >= Lifetime) Spend();
    }

    /// <summary>Done before its time (it hit something) or at it: back to its pool, or destroyed when it has none.</summary>
    public void Spend()
    {
        if (spent) return;
        spent = true;
        if (pool != null && template != null) pool.Return(SceneObject, template);
        else Destroy(SceneObject);
    }
}
