namespace Aquila.Game.Promotion;

/// <summary>
/// A scene component of which the game keeps one instance, found or made on first use. After the
/// application's quit event it hands out nothing, so code running while the game shuts down
/// cannot bring a new instance to life.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? instance;
    private static bool applicationIsQuitting;

    /// <summary>The one T: the registered one, else the first in the loaded scenes, else a new object named after T.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning(typeof(T).Name + " [Tarn.Singleton] is already destroyed. Returning null. Please check HasInstance first before accessing instance in destructor.");
                return null;
            }
            if (instance == null)
            {
                instance = FindObjectOfType<T>();
                if (instance == null) instance = new SceneObject(typeof(T).Name).AddComponent<T>();
            }
            return instance;
        }
    }

    public static new bool IsDestroyed => instance == null;
    public static bool HasInstance => !IsDestroyed;

    /// <summary>Forgets the instance and the quit flag (a new game starts in the same process).</summary>
    public static void ResetStatics()
    {
        instance = null;
        applicationIsQuitting = false;
    }

    /// <summary>After a scene is gone: an instance destroyed with it is forgotten (a persistent one stays).</summary>
    public static void ReleaseScene() => instance = SceneLife.Alive(instance);

    /// <summary>Creation step: a second instance removes its own object.</summary>
    public override void Awake()
    {
        if (instance != null && instance != this) Destroy(SceneObject);
        else instance = (T)this;
    }

    /// <summary>
    /// For a manager that lives for the whole run: makes this the instance, kept across scene loads,
    /// or switches a later copy off at once and removes it (false).
    /// </summary>
    protected bool ClaimPersistent() => PersistentInstance.Claim(ref instance, (T)this);

    /// <summary>Quit step: no instance from now on.</summary>
    public override void OnApplicationQuit()
    {
        instance = null;
        applicationIsQuitting = true;
        Log.Info(typeof(T).Name + ": the instance was destroyed with the quit event.");
    }
}
