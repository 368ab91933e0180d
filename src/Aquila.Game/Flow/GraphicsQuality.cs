namespace Aquila.Game.Flow;

/// <summary>
/// The player's graphics quality: Simple, Good or Fantastic (the engine's presets 2, 3 and 5),
/// kept as "GraphicsQuality" (0, 1, 2) so a level start applies the choice rather than the first
/// preset. Before any choice the game keeps the engine's default outside levels and a level starts
/// on Simple.
/// </summary>
public static class GraphicsQuality
{
    public const string Key = "GraphicsQuality";
    public static readonly string[] Names = ["Simple", "Good", "Fantastic"];

    public static int PresetOf(int index) => index switch { 2 => 5, 1 => 3, _ => 2 };

    /// <summary>The stored choice (0..2), or -1 when the player has made none.</summary>
    public static int Stored
    {
        get
        {
            if (!SettingsStore.HasKey(Key)) return -1;
            int v = SettingsStore.GetInt(Key, 0);
            return v is >= 0 and <= 2 ? v : -1;
        }
    }

    /// <summary>The choice a level starts with: the stored one, else Simple.</summary>
    public static int ForLevelStart => Math.Max(0, Stored);

    /// <summary>Applies and stores a choice (other indices are ignored).</summary>
    public static void Choose(int index)
    {
        if (index is < 0 or > 2) return;
        App.QualityLevel = PresetOf(index);
        SettingsStore.SetInt(Key, index);
    }

    /// <summary>At the start of a run: the stored choice, if any, is the engine's preset.</summary>
    public static void ApplyStored()
    {
        if (Stored is >= 0 and var i) App.QualityLevel = PresetOf(i);
    }
}
