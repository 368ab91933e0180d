namespace Aquila.Game.Flow;

/// <summary>The sound and music switches and the star balance, over the settings store.</summary>
public class Constant : Behaviour
{
    /// <summary>Sound effects are on while "IsSoundOn" is 0 (or absent): the stored switch is inverted.</summary>
    public static bool IsSoundOn() => SettingsStore.GetInt("IsSoundOn", 0) == 0;

    /// <summary>Music is on while "IsMusicOn" is 0 (or absent).</summary>
    public static bool IsMusicOn() => SettingsStore.GetInt("IsMusicOn", 0) == 0;

    public static int GetTotalStars() => SettingsStore.GetInt("TotalStars", 0);

    /// <summary>Adds <paramref name="newCount"/> (may be negative) to the balance and saves at once.</summary>
    public static void SetTotalStars(int newCount)
    {
        AddStars(newCount);
        SettingsStore.Save();
    }

    /// <summary>
    /// The one addition every change of the balance goes through: the sum is computed without
    /// wrapping and held at the ends of the integer range, so a reward on a full balance cannot
    /// turn it negative. Returns the new balance.
    /// </summary>
    public static int AddStars(int delta)
    {
        long sum = (long)GetTotalStars() + delta;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (balance != sum) Log.Warning($"The star balance is held at {balance}: adding {delta} would pass the largest number it can store.");
        SettingsStore.SetInt("TotalStars", balance);
        return balance;
    }
}
