namespace Aquila.Game.Scenes;

/// <summary>
/// On a level's root: when the level is switched on, the shared patrol ring and the refuge of the
/// pooled creatures move to this level's hunting ground, on walkable ground.
/// </summary>
public sealed class HuntingGround : Behaviour
{
    public const int PatrolPoints = 6;
    public const float PatrolRadius = 22f;
    public const float RefugeDistance = 70f;

    public Vector2 Centre;
    /// <summary>The ring's root: children 0 … <see cref="PatrolPoints"/> − 1 are the patrol points, the last the refuge.</summary>
    public SceneObject? Patrol;

    public override void OnEnable()
    {
        if (Patrol == null) return;
        var t = Patrol.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Vector2 at;
            if (i < PatrolPoints)
            {
                float a = i * (360f / PatrolPoints) * Mathx.Deg2Rad;
                at = Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * PatrolRadius;
            }
            else
            {
                // The refuge lies away from the middle of the world, where the eagle comes from.
                var away = Centre.LengthSquared() > 1f ? Vector2.Normalize(Centre) : Vector2.UnitX;
                at = Centre + away * RefugeDistance;
            }
            t.GetChild(i).Position = OnGround(at);
        }
    }

    private static Vector3 OnGround(Vector2 at)
    {
        var p = new Vector3(at.X, World.Terrain.Heights.SampleHeight(at.X, at.Y), at.Y);
        return World.Walkable.NearestWalkable(p, 40f, out var snapped) ? snapped : p;
    }
}
