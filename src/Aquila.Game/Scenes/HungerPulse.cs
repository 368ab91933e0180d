using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>The hunger bar's low-value pulse: the panel swells and shrinks while enabled.</summary>
public sealed class HungerPulse : Behaviour
{
    public Image? target;

    public override void Update()
    {
        if (target == null) return;
        float s = 1f + 0.06f * MathF.Sin(GameTime.UnscaledTime * 8f);
        target.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public override void OnDisable()
    {
        if (target != null && !target.IsDestroyed) target.Transform.LocalScale = Vector3.One;
    }
}
