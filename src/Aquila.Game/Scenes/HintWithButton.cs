namespace Aquila.Game.Scenes;

/// <summary>On a button that comes and goes: its hint shows afresh each time the button appears, and goes with it.</summary>
public sealed class HintWithButton : Behaviour
{
    public SceneObject? hint;

    public override void OnEnable()
    {
        if (hint == null) return;
        if (hint.ActiveSelf) hint.SetActive(false);
        hint.SetActive(true);
    }

    public override void OnDisable()
    {
        if (hint != null && !hint.IsDestroyed) hint.SetActive(false);
    }
}
