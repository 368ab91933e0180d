using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>Switches on the objects of the level being played, shows its number and puts the eagle at its start.</summary>
public class LevelManager : Behaviour
{
    /// <summary>The objects of each level, by index.</summary>
    public SceneObject?[] LevelList = [];
    /// <summary>The family step index (0-based), taken from the level list's selection when the scene is built.</summary>
    public int curLevel = LevelController.SelectedLevel - 1;
    public Text? lvlNoShow_txt;
    /// <summary>The eagle's start point per level index.</summary>
    public SceneObject?[] playerPos = [];
    public SceneObject? player;
    public int lvlNo;

    public override void Start()
    {
        lvlNo = SettingsStore.GetInt("IsFamilyMood") == 1 ? ANIMOBJ.StoryLevel() + 1 : curLevel;
        InitLevel();
    }

    public void InitLevel()
    {
        if (SettingsStore.GetInt("IsFamilyMood") == 1)
        {
            int level = ANIMOBJ.StoryLevel();
            // Past the last story level the game goes on in family mode.
            if (level > ANIMOBJ.LastStoryLevel)
            {
                ZeltApplication.LoadLevel("FamilyMood");
                return;
            }
            Show(level, lvlNo);
            return;
        }
        if (lvlNo > 6)
        {
            ZeltApplication.LoadLevel("FamilyMood");
            return;
        }
        // Family step 1: the step's objects wait for the end of the opening cutscene.
        if (lvlNo == 0) return;
        Show(lvlNo, lvlNo + 1);
    }

    /// <summary>The end of the family opening cutscene: the step's objects, number and start.</summary>
    public void ForLvl_1_Enable() => Show(lvlNo, lvlNo + 1);

    private void Show(int index, int number)
    {
        if (index < 0 || index >= LevelList.Length || LevelList[index] is not { } objects)
        {
            Log.Error($"The scene has no objects for level index {index.ToString(CultureInfo.InvariantCulture)}.", this);
            return;
        }
        objects.SetActive(true);
        if (lvlNoShow_txt != null) lvlNoShow_txt.Value = "Level No: " + number.ToString(CultureInfo.InvariantCulture);
        if (player != null && index < playerPos.Length && playerPos[index] is { } start)
        {
            player.Transform.Position = start.Transform.Position;
            player.Transform.Rotation = start.Transform.Rotation;
            // A body keeps no speed from where it was built.
            if (player.GetComponent<Aquila.Platform.Physics.PhysicsBody>() is { } body)
            {
                body.Position = start.Transform.Position;
                body.Rotation = start.Transform.Rotation;
                body.Velocity = Vector3.Zero;
            }
        }
    }
}
