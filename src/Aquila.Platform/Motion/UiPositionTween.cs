namespace Aquila.Platform.Motion;

/// <summary>Slides a UI element's position; without a UI target, the transform's local X and Y.</summary>
public sealed class UiPositionTween : UiTween
{
    public Vector2 From;
    public Vector2 To;

    protected override void Apply(float e)
    {
        var v = From + (To - From) * e;
        if (Target is { } t) t.TweenPosition = v;
        else Transform.LocalPosition = new Vector3(v, Transform.LocalPosition.Z);
    }
}
