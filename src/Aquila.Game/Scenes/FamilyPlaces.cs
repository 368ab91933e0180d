namespace Aquila.Game.Scenes;

/// <summary>
/// Where the family story happens, round the home tree: the nest in front of it, the attackers'
/// camp, the places of the nest material, the buffalo's meadow and the young's hunting ground.
/// Every place is on dry ground at the terrain's height.
/// </summary>
public sealed class FamilyPlaces
{
    public readonly Vector3 Home;
    /// <summary>From the tree towards the middle of the world: the tree's front.</summary>
    public readonly Vector2 Front;
    public readonly Vector3 Nest;
    public readonly Vector3 Camp;
    public readonly Vector3 Checkpoint;
    public readonly Vector3 Meadow;
    public readonly Vector3 HuntingGround;

    public FamilyPlaces()
    {
        Home = World.Terrain.HomePosition;
        var h = new Vector2(Home.X, Home.Z);
        Front = h.LengthSquared() > 1f ? Vector2.Normalize(-h) : new Vector2(0, -1);
        Nest = Around(7f, 0f);
        Camp = Around(95f, 70f);
        var toHome = Vector2.Normalize(new Vector2(Home.X - Camp.X, Home.Z - Camp.Z));
        Checkpoint = Ground(new Vector2(Camp.X, Camp.Z) + toHome * 36f);
        Meadow = Around(70f, -80f);
        HuntingGround = Around(62f, -120f);
    }

    /// <summary>A point <paramref name="distance"/> from the tree, <paramref name="degrees"/> round from its front, moved out of water.</summary>
    public Vector3 Around(float distance, float degrees)
    {
        var dir = Turn(Front, degrees);
        var p = new Vector2(Home.X, Home.Z) + dir * distance;
        var w = World.Terrain;
        for (int tries = 0; tries < 16 && w.IsWater(p.X, p.Y); tries++) p -= dir * 5f;
        return Ground(p);
    }

    /// <summary>A point near <paramref name="centre"/>: <paramref name="distance"/> away, <paramref name="degrees"/> round from the tree's front.</summary>
    public Vector3 Near(Vector3 centre, float distance, float degrees)
    {
        var p = new Vector2(centre.X, centre.Z) + Turn(Front, degrees) * distance;
        return Ground(p);
    }

    public static Vector2 Turn(Vector2 v, float degrees)
    {
        float a = degrees * Mathx.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    public static Vector3 Ground(Vector2 p) => new(p.X, World.Terrain.Heights.SampleHeight(p.X, p.Y), p.Y);

    /// <summary>The yaw that looks from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathx.Rad2Deg;

    /// <summary>Where the eagle starts each step (index 0…5) and the free flight (6), facing what the step is about.</summary>
    public (Vector3 Position, float Yaw) Start(int index)
    {
        Vector3 at, look;
        switch (index)
        {
            case 0: at = Around(14f, 25f); look = Checkpoint; break;
            case 1: at = Around(12f, -20f); look = Around(45f, -50f); break;
            case 2: at = Around(12f, -40f); look = Meadow; break;
            case 3: at = Around(52f, 5f); look = Nest; break;
            case 4: at = Near(Nest, 6f, 0f); look = Nest; break;
            case 5: at = Near(Nest, 7f, -60f); look = HuntingGround; break;
            default: at = Around(14f, -10f); look = Meadow; break;
        }
        return (at + new Vector3(0, 0.45f, 0), YawTo(at, look));
    }
}
