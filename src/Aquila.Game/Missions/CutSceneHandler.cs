using Aquila.Platform.Physics;

namespace Aquila.Game.Missions;

/// <summary>Drops the grass in the opening cutscene: it falls, and the handler goes 4 s later.</summary>
public class CutSceneHandler : Behaviour
{
    public SceneObject? grass;

    public void PlyerTest()
    {
        Log.Info("yes");
        if (grass != null && grass.GetComponent<PhysicsBody>() == null) grass.AddComponent<PhysicsBody>();
        Destroy(SceneObject, 4f);
    }
}
