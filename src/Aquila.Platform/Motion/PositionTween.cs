namespace Aquila.Platform.Motion;

/// <summary>Moves the transform (local position by default).</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>Tween the world position instead of the local one.</summary>
    public bool WorldSpace;

    protected override void Apply(float e)
    {
        var v = From + (To - From) * e;
        if (WorldSpace) Transform.Position = v;
        else Transform.LocalPosition = v;
    }
}
