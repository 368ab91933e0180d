using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Creatures;

/// <summary>
/// How a creature's parts are found: its model is its first child (carrying the animation state
/// machine), its minimap marker sits on it or below it, and its behaviour controller is the first
/// of the grounded hostile, the prey and the flying hostile.
/// </summary>
public static class CreatureParts
{
    public static Transform? Model(Component c) => c.Transform.ChildCount > 0 ? c.Transform.GetChild(0) : null;

    public static Animator? ModelAnimator(Component c) => Model(c)?.SceneObject.GetComponent<Animator>();

    public static MinimapMarker? Marker(SceneObject o) => o.GetComponent<MinimapMarker>() ?? o.GetComponentInChildren<MinimapMarker>(true);

    public static Behaviour? Controller(SceneObject o) =>
        (Behaviour?)o.GetComponent<OnGroundedHustile>() ?? (Behaviour?)o.GetComponent<PreEnemyController>() ?? o.GetComponent<HustileEnemyController>();
}
