namespace Aquila.Platform.Motion;

/// <summary>Turns the transform through Euler angles in degrees (local by default), so 0 to 360 is a full turn.</summary>
public sealed class RotationTween : Tween
{
    public Vector3 From;
    public Vector3 To;
    public bool WorldSpace;

    protected override void Apply(float e)
    {
        var q = Rotation.Euler(From + (To - From) * e);
        if (WorldSpace) Transform.Rotation = q;
        else Transform.LocalRotation = q;
    }
}
