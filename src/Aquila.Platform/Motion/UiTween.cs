namespace Aquila.Platform.Motion;

/// <summary>What a UI element offers to UI tweens on the same object: its anchored position and its scale.</summary>
public interface IUiTweenTarget
{
    Vector2 TweenPosition { get; set; }
    Vector3 TweenScale { get; set; }
}

/// <summary>Base of the UI tweens: finds the IUiTweenTarget on the same object (the transform when there is none).</summary>
public abstract class UiTween : Tween
{
    [NonSerialized] private IUiTweenTarget? target;

    protected IUiTweenTarget? Target
    {
        get
        {
            if (target is Component c && c == null) target = null;
            return target ??= GetComponent<IUiTweenTarget>();
        }
    }
}
