using System.Globalization;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>
/// The stars of a finished level: three for a level played within its par time and with at most
/// a quarter of the eagle's health lost, one fewer for each of the two missed, so never fewer than
/// one. Play time counts game time while the eagle is in the level (not behind the objective screen,
/// a pause, an advert or the family opening). When the level-complete panel opens, its star images
/// light by the rating, its line gives the time and the damage, and the best rating of the level
/// is stored for the level list: "N_Star_" for story level N, "FamilyN_Star_" for family step N.
/// </summary>
public sealed class LevelRating : Behaviour
{
    public ANIMOBJ? manager;
    public Image?[] stars = new Image?[3];
    public Text? ratingText;
    /// <summary>Story par: a base and a share per creature to kill.</summary>
    public float parSeconds = 60f, parPerTarget = 30f;
    /// <summary>Par of a family step.</summary>
    public float familyParSeconds = 180f;
    /// <summary>The share of the eagle's health that may be lost for the damage star.</summary>
    public float damageAllowed = 0.25f;
    public UiColor litColour = UiColor.FromHex("#F2A93B"), unlitColour = new(0.42f, 0.47f, 0.52f, 0.55f);

    [NonSerialized] private float playTime;
    [NonSerialized] private bool rated, family;
    [NonSerialized] private int level, startHealth = -1;
    [NonSerialized] private PlayerHealth? health;

    /// <summary>The rating given when the panel opened (0 before).</summary>
    public int Stars { get; private set; }
    public float PlayTime => playTime;
    public float ParTime { get; private set; }
    /// <summary>The share of the eagle's health lost in the level, 0 to 1.</summary>
    public float DamageTaken => health == null || startHealth <= 0 || health.maxHealth <= 0 ? 0f
        : Math.Clamp((startHealth - health.currentHealth) / (float)health.maxHealth, 0f, 1f);

    /// <summary>The stars for a play time against its par and a share of health lost.</summary>
    public static int StarsFor(float time, float par, float damage, float allowed) =>
        3 - (time > par ? 1 : 0) - (damage > allowed ? 1 : 0);

    /// <summary>The stored key of a level's best rating.</summary>
    public static string Key(bool family, int level) =>
        (family ? "Family" : "") + level.ToString(CultureInfo.InvariantCulture) + "_Star_";

    public override void Start()
    {
        manager ??= FindObjectOfType<ANIMOBJ>();
        health = FindObjectOfType<PlayerHealth>();
        // Read before the level's completion moves the stored progress on.
        family = SettingsStore.GetInt("IsFamilyMood") == 2;
        level = family ? SettingsStore.GetInt("prevLevel_In_Family") : ANIMOBJ.StoryLevel() + 1;
        ParTime = family ? familyParSeconds : parSeconds + parPerTarget * Targets();
    }

    private int Targets()
    {
        if (manager == null) return 0;
        int index = level - 1;
        var records = manager.gameControllerGet;
        return index >= 0 && index < records.Length && records[index]?.GetComponent<LevelTargetController>() is { } r ? r.totalEnemiesToKill : 0;
    }

    public override void Update()
    {
        if (rated || manager == null) return;
        if (manager.gameCompletePanel is { ActiveInHierarchy: true })
        {
            Rate();
            return;
        }
        if (manager.EnablePlayer is not { ActiveInHierarchy: true }) return;
        if (startHealth < 0 && health != null) startHealth = health.currentHealth;
        playTime += GameTime.DeltaTime;
    }

    private void Rate()
    {
        rated = true;
        float damage = DamageTaken;
        Stars = Math.Max(1, StarsFor(playTime, ParTime, damage, damageAllowed));
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } s) s.Color = i < Stars ? litColour : unlitColour;
        if (ratingText != null)
            ratingText.Value = string.Create(CultureInfo.InvariantCulture,
                $"Time {Clock(playTime)} (par {Clock(ParTime)})   Damage taken {damage * 100f:0}%");
        if (level < 1) return;
        string key = Key(family, level);
        if (SettingsStore.GetInt(key) < Stars) SettingsStore.SetInt(key, Stars);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level rated {Stars} stars: {playTime:0} s against a par of {ParTime:0} s, {damage * 100f:0}% damage taken"));
    }

    private static string Clock(float seconds)
    {
        int s = (int)MathF.Ceiling(Math.Max(0f, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
