using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Platform.Input;

namespace Aquila.Game.Scenes;

/// <summary>
/// A development helper for scripted family steps: flies the arcade eagle to a place through the
/// controls a player uses (the stick's axes and the UP and DOWN buttons' operations), a few metres
/// above it, and stops there. <see cref="Escort"/> keeps just ahead of one of the young instead.
/// </summary>
public sealed class FamilyAutopilot : Behaviour
{
    public Transform? target;
    public bool arrived;
    public float reach = 2.5f, above = 2.5f;
    /// <summary>Keep leading this one rather than stopping.</summary>
    public bool escort;

    [NonSerialized] private FishAttackBehaviour? rig;

    private static InputSystem? Input => Engine.CurrentOrNull?.FindSystem<InputSystem>();

    public override void Awake() => Enabled = false;

    /// <summary>Flies to the object named <paramref name="name"/> (a name or slash path).</summary>
    public void Go(string name)
    {
        var o = SceneObject.Find(name);
        if (o == null) { Log.Warning($"Autopilot: no active object '{name}'.", this); return; }
        Fly(o.Transform, false);
    }

    /// <summary>Flies towards the object named <paramref name="name"/> and stops <paramref name="distance"/> metres short, facing it (to shoot at it).</summary>
    public void GoNear(string name, float distance)
    {
        Go(name);
        reach = distance;
    }

    /// <summary>Flies to find <paramref name="index"/> of the family's nest material (3: the home marker).</summary>
    public void GoToFind(int index)
    {
        var f = FindObjectOfType<FamilyMoodTargetsHandler>();
        if (f != null && index >= 0 && index < f.leafs.Length && f.leafs[index] is { } o) Fly(o.Transform, false);
    }

    /// <summary>Flies home to the nest in front of the tree.</summary>
    public void GoHome() => Go("FamilyNest");

    /// <summary>Flies just ahead of the young one named <paramref name="name"/>, so the brood follows.</summary>
    public void Escort(string name)
    {
        var o = SceneObject.Find(name);
        if (o != null) Fly(o.Transform, true);
    }

    private void Fly(Transform to, bool lead)
    {
        reach = 2.5f;
        target = to;
        escort = lead;
        arrived = false;
        Enabled = true;
    }

    public override void OnDisable() => Release();

    private void Release()
    {
        Input?.ClearAxisOverride("Horizontal");
        Input?.ClearAxisOverride("Vertical");
        rig?.IsDownBtnUp();
        rig?.IsUpBtnUp();
    }

    public override void Update()
    {
        rig ??= FindObjectOfType<FishAttackBehaviour>();
        var input = Input;
        if (rig == null || input == null || target == null || target.SceneObject.IsDestroyed) { Enabled = false; return; }
        var eagle = rig.Transform;
        var p = eagle.Position;
        var goal = target.Position;
        if (escort)
        {
            var fwd = target.Forward with { Y = 0 };
            if (fwd.LengthSquared() > 1e-4f) goal += Vector3.Normalize(fwd) * 7f;
        }
        var to = goal - p;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z);
        float wantY = MathF.Max(goal.Y + above, ground + 2f);
        // Height through the UP and DOWN buttons.
        if (p.Y < wantY - 0.8f) { rig.IsUpBtnUp(); rig.IsDownBtnDown(); }
        else if (p.Y > wantY + 1.5f) { rig.IsDownBtnUp(); rig.IsUpBtnDown(); }
        else { rig.IsDownBtnUp(); rig.IsUpBtnUp(); }
        if (!escort && flat < reach)
        {
            arrived = true;
            Enabled = false;
            return;
        }
        float yaw = eagle.EulerAngles.Y;
        float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        float err = Mathx.DeltaAngle(yaw, want);
        input.OverrideAxis("Horizontal", Math.Clamp(err / 20f, -1f, 1f), -1);
        float speed = escort && flat < 3f ? 0f : MathF.Abs(err) < 45f ? Math.Clamp(flat / 12f, 0.15f, 1f) : 0.1f;
        input.OverrideAxis("Vertical", speed, -1);
    }
}
