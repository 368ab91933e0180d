using System.Globalization;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The level buttons and the loading of the gameplay scenes.</summary>
public class LevelController : Behaviour
{
    /// <summary>The family level buttons; button i stands for level i + 1.</summary>
    public Button?[] levelsList = Array.Empty<Button?>();

    /// <summary>The story level buttons, refreshed by <see cref="UpdateLevelsUI"/>.</summary>
    public Button?[] storyLevelsList = Array.Empty<Button?>();

    public Sprite? imgOn;
    public SoundController? soundController;

    /// <summary>The level number the player last clicked; shared with gameplay.</summary>
    public static int SelectedLevel;

    public override void OnEnable()
    {
        InitLevel();
        UpdateLevelsUI_ForFamilyMood();
    }

    public override void Start() => soundController = FindObjectOfType<SoundController>();

    public void InitLevel()
    {
        const string key = "TotalLevelsUnlockInFamilyMood";
        if (!SettingsStore.HasKey(key)) SettingsStore.SetInt(key, 1);
        else if (SettingsStore.GetInt(key, int.MinValue) < 1)
        {
            // Not a number, or below the first level: family level 1 is always open.
            Log.Warning("The stored family progress cannot be used; it starts again at level 1.");
            SettingsStore.SetInt(key, 1);
        }
    }

    /// <summary>The family list; its stars are the family steps' own ("FamilyN_Star_"), not the story levels' of the same number.</summary>
    public void UpdateLevelsUI_ForFamilyMood() => Refresh(levelsList, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"), family: true);

    /// <summary>
    /// The story list: "TotalLevelsUnlock" counts the levels finished, so the level after them is
    /// open too (level 1 on a fresh save, which used to show every level locked).
    /// </summary>
    public void UpdateLevelsUI() => Refresh(storyLevelsList, (int)Math.Min(SettingsStore.GetInt("TotalLevelsUnlock") + 1L, int.MaxValue), family: false);

    private void Refresh(Button?[] list, int n, bool family)
    {
        // A stored count beyond the buttons there are lights them all rather than failing.
        n = Math.Min(n, list.Length);
        for (int i = 0; i < list.Length; i++)
        {
            var button = list[i];
            if (button == null) continue;
            bool open = i < n;
            int stars = 0;
            if (open)
            {
                button.Interactable = true;
                if (imgOn != null && button.SceneObject.GetComponent<Image>() is { } img) img.Sprite = imgOn;
                if (button.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } label)
                    label.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                stars = SettingsStore.GetInt(Missions.LevelRating.Key(family, i + 1));
            }
            else
            {
                // Buttons beyond the progress are locked again (after a reset of all progress).
                button.Interactable = false;
            }
            for (int k = 1; k <= 3; k++)
                button.Transform.Find("Star" + k)?.SceneObject.SetActive(k <= stars);
        }
    }

    private void Click()
    {
        if (soundController != null) soundController.ButtonClickPlay();
    }

    public void StartGame()
    {
        SettingsStore.SetInt("IsFamilyMood", 1);
        GamePlayWait();
    }

    public void GamePlayWait() => ZeltApplication.LoadLevel("GamePlay");

    public void FamilyMood()
    {
        FamilyMoodGamePlayWait();
        SettingsStore.SetInt("IsFamilyMood", 2);
        Log.Info(SettingsStore.GetInt("IsFamilyMood").ToString(CultureInfo.InvariantCulture));
    }

    public void FamilyMoodGamePlayWait() => ZeltApplication.LoadLevel("FamilyMood");

    public void LevelClicked(int levelNum)
    {
        GameTime.TimeScale = 1f;
        Click();
        SelectedLevel = levelNum;
        SettingsStore.SetInt("LevelNo", levelNum);
        GamePlayWait();
    }

    public void LevelClickedFamilyMood(int levelNum)
    {
        GameTime.TimeScale = 1f;
        Click();
        SelectedLevel = levelNum;
        SettingsStore.SetInt("IsFamilyMood", 2);
        Log.Info("SelectedLevel: " + levelNum.ToString(CultureInfo.InvariantCulture));
        SettingsStore.SetInt("prevLevel_In_Family", levelNum);
        FamilyMoodGamePlayWait();
    }

    public void ForFreeModeLoading() => ZeltApplication.LoadLevel("GamePlay_FreeMood");
}
