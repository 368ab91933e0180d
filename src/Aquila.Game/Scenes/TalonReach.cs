using Aquila.Game.Missions;

namespace Aquila.Game.Scenes;

/// <summary>
/// On the hunting eagle: while a prey is in the talons' strike window the legs swing forward,
/// talons out, so the eagle itself shows that ATTACK will take it. Applied after the animation,
/// from the pose the animation left, so it never drifts.
/// </summary>
public sealed class TalonReach : Behaviour
{
    public TalonGrip? talons;
    /// <summary>The legs' pitch at full reach, degrees (negative swings a hanging leg forward; in flight they tuck back at 80).</summary>
    public float reach = -35f;
    /// <summary>How fast the reach comes and goes, per second.</summary>
    public float speed = 6f;

    [NonSerialized] private Transform? left, right;
    [NonSerialized] private float amount;

    /// <summary>How far forward the legs are now, 0 (hanging) to 1 (full reach).</summary>
    public float Amount => amount;

    public override void Start()
    {
        left = Find("LegL");
        right = Find("LegR");
    }

    private Transform? Find(string name)
    {
        foreach (var t in SceneObject.GetComponentsInChildren<Transform>(true)) if (t.SceneObject.Name == name) return t;
        return null;
    }

    public override void LateUpdate()
    {
        bool on = talons != null && talons.StrikeTarget != null;
        amount = Math.Clamp(amount + (on ? 1f : -1f) * speed * GameTime.DeltaTime, 0f, 1f);
        if (amount <= 0f) return;
        var reaching = Rotation.Euler(reach, 0f, 0f);
        if (left != null) left.LocalRotation = Quaternion.Slerp(left.LocalRotation, reaching, amount);
        if (right != null) right.LocalRotation = Quaternion.Slerp(right.LocalRotation, reaching, amount);
    }
}
