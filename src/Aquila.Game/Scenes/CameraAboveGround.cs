namespace Aquila.Game.Scenes;

/// <summary>Keeps the camera a little above the landscape after the follow camera has placed it, so it never looks out from under the ground.</summary>
public sealed class CameraAboveGround : Behaviour
{
    public float Clearance = 0.6f;

    public override void LateUpdate()
    {
        var p = Transform.Position;
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z);
        float water = Content.WorldTerrain.WaterLevel;
        float floor = MathF.Max(ground, water) + Clearance;
        if (p.Y < floor) Transform.Position = new Vector3(p.X, floor, p.Z);
    }
}
