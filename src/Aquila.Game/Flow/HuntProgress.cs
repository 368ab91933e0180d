namespace Aquila.Game.Flow;

/// <summary>
/// The animal hunts' stored progress: "CompletedLevels" holds how many hunts are open (1..10), and
/// completing the highest open hunt opens the next one. Stored values of the wrong type or out of
/// range are read as the nearest sound value.
/// </summary>
public static class HuntProgress
{
    /// <summary>Zebra, sheep, rabbit, pig, stag, elephant, hippo, bear, boar, rhino.</summary>
    public const int HuntCount = 10;
    /// <summary>The highest hunt index the go-hunt check lets through before any hunt is completed.</summary>
    public const int FirstUnlockLevelNo = 5;

    /// <summary>Hunts open to play: at least the first, at most all ten.</summary>
    public static int OpenHunts()
    {
        int stored = SettingsStore.GetInt("CompletedLevels");
        if (stored is >= 1 and <= HuntCount) return stored;
        int sound = Math.Clamp(stored, 1, HuntCount);
        if (stored != 0) Log.Warning($"The stored hunt progress {stored} is out of range; {sound} hunts are open.");
        SettingsStore.SetInt("CompletedLevels", sound);
        return sound;
    }

    /// <summary>The hunt chosen last time, or the zebra hunt when the stored choice is no hunt.</summary>
    public static int SelectedHunt()
    {
        int stored = SettingsStore.GetInt("SelectedLevel");
        if (stored is >= 0 and < HuntCount) return stored;
        Log.Warning($"The stored hunt choice {stored} is no hunt; the zebra hunt is chosen.");
        SettingsStore.SetInt("SelectedLevel", 0);
        return 0;
    }

    /// <summary>The go-hunt limit: the first six hunts as designed, and every hunt opened beyond them.</summary>
    public static int UnlockLevelNo(int openHunts) => Math.Max(FirstUnlockLevelNo, openHunts - 1);

    /// <summary>
    /// Hunt <paramref name="levelNo"/> was completed: the next hunt opens when this was the highest
    /// open one, and it becomes the hunt offered next time.
    /// </summary>
    public static void Complete(int levelNo)
    {
        if (levelNo is < 0 or >= HuntCount) return;
        int open = OpenHunts();
        if (levelNo == open - 1 && open < HuntCount)
        {
            open = Math.Min(HuntCount, levelNo + 2);
            SettingsStore.SetInt("CompletedLevels", open);
            Log.Info($"Hunt {levelNo + 1} completed: {open} hunts are open.");
        }
        SettingsStore.SetInt("SelectedLevel", Math.Min(levelNo + 1, open - 1));
        GameConstants.LockFrom = open;
        GameConstants.unlockLevelNo = UnlockLevelNo(open);
        SettingsStore.Save();
    }
}
