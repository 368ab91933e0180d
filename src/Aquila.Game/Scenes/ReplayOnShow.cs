using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>A one-off effect that plays from the start each time its object is switched on, and switches the object off again once its particles are gone.</summary>
public sealed class ReplayOnShow : Behaviour
{
    [NonSerialized] private ParticleEffect[] effects = [];

    public override void Awake() => effects = GetComponentsInChildren<ParticleEffect>(true);

    public override void OnEnable()
    {
        foreach (var e in effects) { e.Clear(); e.Play(); }
    }

    public override void Update()
    {
        foreach (var e in effects)
            if (e.IsAlive) return;
        SceneObject.SetActive(false);
    }
}
