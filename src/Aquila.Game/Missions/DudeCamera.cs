namespace Aquila.Game.Missions;

/// <summary>Keeps the radar rig above the eagle, its camera looking straight down and turning with the eagle's heading.</summary>
public class DudeCamera : Behaviour
{
    public SceneObject? radar;
    public SceneObject? radarCamera;
    public float targetHeight = 6f;
    public SceneObject? MainCharacter;
    public Vector3 cPos;

    public override void Update()
    {
        if (MainCharacter == null) return;
        cPos = MainCharacter.Transform.Position + new Vector3(0, targetHeight, 0);
        if (radar == null) return;
        radar.Transform.Position = cPos;
        radarCamera?.Transform.Rotation = Rotation.Euler(90f, MainCharacter.Transform.EulerAngles.Y, 0f);
    }
}
