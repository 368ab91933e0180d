namespace Aquila.Game.Photo;

/// <summary>
/// Where the photo camera stands: it looks at a focus point from a yaw, a pitch and a distance,
/// with a roll about its own view; the focus moves with the player but never more than
/// <see cref="Reach"/> from the eagle, the camera stays within <see cref="Reach"/> of the eagle
/// and <see cref="Clearance"/> above the ground (a floor the caller gives, the land or the water).
/// </summary>
public struct PhotoOrbit
{
    public const float Reach = 40f, Clearance = 0.5f;
    public const float MinDistance = 1.5f, MinFieldOfView = 15f, MaxFieldOfView = 100f, MaxRoll = 45f;

    public Vector3 FocusOffset;
    public float Yaw, Pitch, Distance, Roll, FieldOfView;

    /// <summary>The view the game camera had: looking from <paramref name="camera"/> along its forward at the eagle's distance.</summary>
    public static PhotoOrbit From(Vector3 eagle, Vector3 camera, Quaternion cameraRotation, float fieldOfView)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        float dist = Math.Clamp(Vector3.Distance(camera, eagle), MinDistance, Reach);
        float pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        return new PhotoOrbit { Yaw = yaw, Pitch = Math.Clamp(pitch, -80f, 80f), Distance = dist, FieldOfView = Math.Clamp(fieldOfView, MinFieldOfView, MaxFieldOfView) };
    }

    /// <summary>Keeps every value in its range.</summary>
    public void Clamp()
    {
        Pitch = Math.Clamp(Pitch, -80f, 80f);
        Yaw %= 360f;
        Distance = Math.Clamp(Distance, MinDistance, Reach);
        Roll = Math.Clamp(Roll, -MaxRoll, MaxRoll);
        FieldOfView = Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView);
        if (FocusOffset.Length() > Reach) FocusOffset = Vector3.Normalize(FocusOffset) * Reach;
    }

    /// <summary>Moves the focus in the view's horizontal frame (x right, y up, z ahead).</summary>
    public void Move(Vector3 local)
    {
        var flat = Rotation.Euler(0, Yaw, 0);
        FocusOffset += Vector3.Transform(new Vector3(local.X, 0, local.Z), flat) + new Vector3(0, local.Y, 0);
        Clamp();
    }

    /// <summary>The camera's pose round the eagle at <paramref name="eagle"/>, above <paramref name="floorAt"/>.</summary>
    public readonly (Vector3 Position, Quaternion Rotation) Pose(Vector3 eagle, Func<Vector3, float> floorAt)
    {
        var focus = eagle + FocusOffset;
        var view = Rotation.Euler(Pitch, Yaw, 0);
        var pos = focus - Vector3.Transform(Vector3.UnitZ, view) * Distance;
        // Within reach, then above the floor; a hillside that lifts it out of reach takes it back in
        // again, a few times, and the floor has the last word: never inside the ground.
        for (int i = 0; i < 6; i++)
        {
            var fromEagle = pos - eagle;
            if (fromEagle.Length() > Reach) pos = eagle + Vector3.Normalize(fromEagle) * (Reach - 0.01f);
            float floor = floorAt(pos) + Clearance;
            if (pos.Y >= floor) break;
            pos.Y = floor;
        }
        float last = floorAt(pos) + Clearance;
        if (pos.Y < last) pos.Y = last;
        var look = focus - pos;
        var rot = look.LengthSquared() > 1e-6f ? Rotation.LookRotation(look) : view;
        return (pos, rot * Rotation.AngleAxis(Roll, Vector3.UnitZ));
    }
}
