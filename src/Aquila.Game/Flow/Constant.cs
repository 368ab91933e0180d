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
        long sum = (long)GetTotalStars() + newCount;
        // Clamped to the integer range so a huge reward cannot wrap the balance negative.
        SettingsStore.SetInt("TotalStars", (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        SettingsStore.Save();
    }
}
