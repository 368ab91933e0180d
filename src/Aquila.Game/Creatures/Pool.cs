namespace Aquila.Game.Creatures;

/// <summary>One pool definition: its name, the creature template and how many copies to make.</summary>
[Serializable]
public class Pool
{
    public string tag = "";
    public SceneObject? enemyPrefab;
    public int size;
}
