namespace Aquila.Platform;

/// <summary>
/// The one instance of a manager that lives for the whole run (the audio manager, the advert
/// manager, the promotion manager). The first to wake takes the slot and survives every scene
/// load; a later copy (a scene that carries its own) is switched off at once, so screens looking
/// for the manager while the copy waits for its removal at the end of the frame find the survivor,
/// and is destroyed. The survivor frees the slot when it is destroyed.
/// </summary>
public static class PersistentInstance
{
    /// <summary>Call from Awake; true when <paramref name="self"/> holds the slot (it then survives scene loads).</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Behaviour
    {
        if (slot == null)
        {
            slot = self;
            SceneObject.DontDestroyOnLoad(self.SceneObject);
            return true;
        }
        if (slot == self) return true;
        self.SceneObject.SetActive(false);
        SceneObject.Destroy(self.SceneObject);
        return false;
    }

    /// <summary>Call from OnDestroy: frees the slot when <paramref name="self"/> held it.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Behaviour
    {
        if (slot == self) slot = null;
    }
}
