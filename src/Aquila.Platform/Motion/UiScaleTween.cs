namespace Aquila.Platform.Motion;

/// <summary>Scales a UI element; without a UI target, the transform's local scale.</summary>
public sealed class UiScaleTween : UiTween
{
    public Vector3 From = Vector3.One;
    public Vector3 To = Vector3.One;

    protected override void Apply(float e)
    {
        var v = From + (To - From) * e;
        if (Target is { } t) t.TweenScale = v;
        else Transform.LocalScale = v;
    }
}
