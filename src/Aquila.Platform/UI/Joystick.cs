using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>
/// An on-screen stick: the knob (<see cref="Handle"/>) follows the finger within
/// <see cref="MovementRange"/> and returns to the centre on release. It gives the named axes
/// <see cref="HorizontalAxisName"/> and <see cref="VerticalAxisName"/> in -1..1 with a radial dead
/// zone. With no finger on it, the keyboard and gamepad bindings move it; an automation axis
/// override ("axis Horizontal 1") moves it and wins over everything. A <see cref="Shaper"/> set by
/// the game stands between the stick and everything that reads its axes (the knob still shows
/// where the player holds it).
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public UiRect? Handle;
    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float MovementRange = 60f;
    /// <summary>Fraction of the range around the centre that reads as 0.</summary>
    public float DeadZone = 0.08f;
    public bool UseKeyboard = true;
    public bool UseGamepad = true;

    [NonSerialized] private int finger = NoFinger;
    [NonSerialized] private Vector2 knob;           // canvas units, Y up
    [NonSerialized] private float horizontal, vertical;
    [NonSerialized] private bool isBackward;
    /// <summary>A slot game code uses to share the player's body with other controls.</summary>
    [NonSerialized] public Component? RigBody;

    private const int NoFinger = int.MinValue;

    /// <summary>Shapes the axis values on their way to the readers; none passes them as they are.</summary>
    [NonSerialized] public IAxisShaper? Shaper;

    public float Horizontal => Shape(HorizontalAxisName, RawHorizontal);
    public float Vertical => Shape(VerticalAxisName, RawVertical);

    /// <summary>The axes as the player holds them, before the <see cref="Shaper"/>.</summary>
    public float RawHorizontal => Read(HorizontalAxisName, horizontal);
    public float RawVertical => Read(VerticalAxisName, vertical);

    /// <summary>The knob's vertical displacement in canvas units (up positive), within the range; 0 when released.</summary>
    public float PosY { get; set; }

    /// <summary>Pulled back: set when <see cref="PosY"/> reaches -10 or below, cleared at -5 or above.</summary>
    public bool IsBackward => isBackward;

    /// <summary>The knob's displacement from the centre in canvas units (Y up).</summary>
    public Vector2 Knob => knob;

    /// <summary>A finger (or the mouse) is holding the stick.</summary>
    public bool IsHeld => finger != NoFinger;

    /// <summary>Reads an axis by name; unknown names read 0.</summary>
    public float GetAxis(string axis)
    {
        if (axis == HorizontalAxisName) return Horizontal;
        if (axis == VerticalAxisName) return Vertical;
        return 0f;
    }

    public bool HasAxis(string axis) => axis == HorizontalAxisName || axis == VerticalAxisName;

    private float Shape(string axis, float raw) => Shaper is { } s ? s.Shape(this, axis, raw) : raw;

    private float Read(string axis, float own)
    {
        var input = Engine.CurrentOrNull?.FindSystem<InputSystem>();
        return input is not null && input.TryGetAxisOverride(axis, out float v) ? v : own;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (finger != NoFinger) return;
        finger = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == finger) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != finger) return;
        Release();
    }

    private void Release()
    {
        finger = NoFinger;
        knob = Vector2.Zero;
        PosY = 0;
    }

    private void Follow(Vector2 windowPoint)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect is null) return;
        float scale = rect.pixelScale > 0 ? rect.pixelScale : 1f;
        var d = windowPoint - rect.ScreenRect.Center;
        var units = new Vector2(d.X, -d.Y) / scale;
        float range = MathF.Max(1e-3f, MovementRange);
        if (units.Length() > range) units = Vector2.Normalize(units) * range;
        knob = units;
    }

    /// <summary>Runs once a frame after the pointer events: applies bindings, overrides and the knob.</summary>
    internal void Tick(InputSystem input, in ControlAxes axes, bool invertVertical)
    {
        float range = MathF.Max(1e-3f, MovementRange);
        Vector2 v;
        if (finger != NoFinger)
        {
            v = knob / range;
            float m = v.Length();
            float dz = Math.Clamp(DeadZone, 0f, 0.95f);
            v = m <= dz ? Vector2.Zero : v / m * ((m - dz) / (1 - dz));
        }
        else
        {
            v = Vector2.Zero;
            if (UseKeyboard) v = axes.Keys;
            if (UseGamepad && axes.Stick.LengthSquared() > v.LengthSquared()) v = axes.Stick;
            v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
            knob = v.LengthSquared() > 1 ? Vector2.Normalize(v) * range : v * range;
        }
        if (invertVertical) v.Y = -v.Y;
        if (input.TryGetAxisOverride(HorizontalAxisName, out float oh)) { v.X = oh; knob.X = oh * range; }
        if (input.TryGetAxisOverride(VerticalAxisName, out float ov)) { v.Y = ov; knob.Y = ov * range; }
        horizontal = Math.Clamp(v.X, -1f, 1f);
        vertical = Math.Clamp(v.Y, -1f, 1f);
        PosY = Math.Clamp(knob.Y, -range, range);
        if (PosY >= -5f) isBackward = false;
        if (PosY <= -10f) isBackward = true;
        if (Handle is not null && !Handle.IsDestroyed) Handle.AnchoredPosition = knob;
    }

    internal override void EngineDisable()
    {
        Release();
        horizontal = vertical = 0;
        if (Handle is not null && !Handle.IsDestroyed) Handle.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>Stands between a stick and its readers: gets each axis value as held and returns the value they read.</summary>
public interface IAxisShaper
{
    float Shape(Joystick stick, string axis, float value);
}

/// <summary>The frame's axis input from bindings: keys (-1, 0, 1 each way) and the gamepad sticks.</summary>
public readonly record struct ControlAxes(Vector2 Keys, Vector2 Stick, Vector2 RightStick);
