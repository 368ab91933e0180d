using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Creatures;

/// <summary>
/// A creature's floating health bar: shows its image's fill amount as a bar facing the camera,
/// green, then amber, then red; hidden while full, when the camera is far, and a little while
/// after the creature died.
/// </summary>
public sealed class HealthBar : Behaviour
{
    public float Width = 1.2f;
    public float ShowDistance = 70f;
    public MeshRenderer? Back, Fill;
    public Material? Good, Hurt, Low;

    [NonSerialized] private Image? image;
    [NonSerialized] private float emptyFor;

    public override void Awake() => image = GetComponent<Image>();

    public override void LateUpdate()
    {
        if (image == null || Back is null || Fill is null) return;
        float fill = image.FillAmount;
        emptyFor = fill <= 0f ? emptyFor + GameTime.DeltaTime : 0f;
        var cam = Camera.Main;
        bool show = cam != null && fill < 0.999f && emptyFor < 2f
            && Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) < ShowDistance * ShowDistance;
        if (Back.Enabled != show) Back.Enabled = show;
        bool showFill = show && fill > 0f;
        if (Fill.Enabled != showFill) Fill.Enabled = showFill;
        if (!show) return;
        Transform.Rotation = cam!.Transform.Rotation;
        var t = Fill.Transform;
        t.LocalScale = new Vector3(MathF.Max(fill, 0.001f), 1f, 1f);
        t.LocalPosition = new Vector3(-(1f - fill) * Width * 0.5f, 0, -0.01f);
        Fill.Material = fill > 0.5f ? Good : fill > 0.25f ? Hurt : Low;
    }
}
