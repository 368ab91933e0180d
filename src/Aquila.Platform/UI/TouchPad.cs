using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>
/// A drag area: while a finger moves on it, its axes give the motion (canvas units per frame over
/// <see cref="Sensitivity"/>, clamped to -1..1); they read 0 when the finger rests or lifts. The
/// gamepad's right stick drives it when no finger is on it; automation axis overrides win.
/// </summary>
public sealed class TouchPad : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    /// <summary>Canvas units of motion in one frame that read as a full axis.</summary>
    public float Sensitivity = 20f;
    public bool UseGamepad = true;

    [NonSerialized] private int finger = int.MinValue;
    [NonSerialized] private Vector2 pending, value;

    public float Horizontal => Read(HorizontalAxisName, value.X);
    public float Vertical => Read(VerticalAxisName, value.Y);
    public bool IsHeld => finger != int.MinValue;

    public float GetAxis(string axis)
    {
        if (axis == HorizontalAxisName) return Horizontal;
        if (axis == VerticalAxisName) return Vertical;
        return 0f;
    }

    private float Read(string axis, float own)
    {
        var input = Engine.CurrentOrNull?.FindSystem<InputSystem>();
        return input is not null && input.TryGetAxisOverride(axis, out float v) ? v : own;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (finger == int.MinValue) finger = e.PointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != finger) return;
        var rect = SceneObject.GetComponent<UiRect>();
        float scale = rect is { pixelScale: > 0 } ? rect.pixelScale : 1f;
        pending += new Vector2(e.Delta.X, -e.Delta.Y) / scale;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == finger) finger = int.MinValue;
    }

    internal void Tick(in ControlAxes axes)
    {
        float s = MathF.Max(1e-3f, Sensitivity);
        var v = pending / s;
        pending = Vector2.Zero;
        if (finger == int.MinValue && UseGamepad) v = axes.RightStick;
        value = Vector2.Clamp(v, -Vector2.One, Vector2.One);
    }

    internal override void EngineDisable()
    {
        finger = int.MinValue;
        pending = value = Vector2.Zero;
    }
}
