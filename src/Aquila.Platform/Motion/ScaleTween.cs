/*
 * Recomputes local scale from From and To on each Apply; e above 1 overshoots To.
 */
namespace Aquila.Platform.Motion;

/// <summary>Scales the transform (local scale).</summary>
public sealed class ScaleTween : Tween
{
    public Vector3 From = Vector3.One;
    public Vector3 To = Vector3.One;

    protected override void Apply(float e) => Transform.LocalScale = From + (To - From) * e;
}
