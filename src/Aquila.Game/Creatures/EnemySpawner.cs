namespace Aquila.Game.Creatures;

/// <summary>Takes a creature out of its pool at the next of its points, first after 1 s, then every 10 s.</summary>
public class EnemySpawner : Behaviour
{
    /// <summary>The tag of the pool to spawn from.</summary>
    public string nameOfThisObj = "";
    /// <summary>Spawn points; each one's local position is used as the world position.</summary>
    public List<SceneObject> genratPoint = new();
    [NonSerialized] public int i;
    [NonSerialized] public ObjectPooler? objectPooler;

    public override void Start()
    {
        objectPooler = ObjectPooler.instance;
        InvokeRepeating(nameof(SpawnEnemy), 1f, 10f);
    }

    public void SpawnEnemy()
    {
        if (genratPoint.Count == 0) return;
        if (i >= genratPoint.Count) i = 0;
        var point = genratPoint[i];
        if (objectPooler == null) objectPooler = ObjectPooler.instance;
        if (objectPooler != null && point != null) objectPooler.SpawnFromPool(nameOfThisObj, point.Transform.LocalPosition, Quaternion.Identity);
        else if (objectPooler == null) Log.WarningOnce("spawner-no-pooler", "A creature spawner found no pooler in the scene.", this);
        i = i + 1 < genratPoint.Count ? i + 1 : 0;
    }
}
