using Aquila.Game.Ads;

namespace Aquila.Game.Scenes;

/// <summary>Shows the logo for a moment, then asks the consent question (once per start).</summary>
public sealed class SplashSequence : Behaviour
{
    public UserConsent? Consent;
    public float Delay = 1.5f;

    public override void Start() => Invoke(nameof(Ask), Delay);

    public void Ask() => Consent?.EnableGameObject();
}
