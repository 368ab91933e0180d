namespace Aquila.Platform.Motion;

/// <summary>Feeds a value to any setter (a colour, an opacity in X, a UI field that has no interface).</summary>
public sealed class ValueTween : Tween
{
    public Vector3 From;
    public Vector3 To;
    public Action<Vector3>? Setter;
    [NonSerialized] private bool warned;

    protected override void Apply(float e)
    {
        if (Setter is null)
        {
            if (!warned) Log.Warning("ValueTween has no setter; nothing to drive.", this);
            warned = true;
            return;
        }
        Setter(From + (To - From) * e);
    }
}
