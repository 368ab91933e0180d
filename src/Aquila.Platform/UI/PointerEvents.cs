namespace Aquila.Platform.UI;

/// <summary>What a pointer handler learns about a finger (or the mouse acting as one).</summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id; the mouse is -1; a key or gamepad binding is -2.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, Y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, in window pixels (Y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object under the pointer when the event was raised.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object the press went to.</summary>
    public SceneObject? Pressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The canvas the pointer is over (for converting to canvas units).</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Window height, for converting Y.</summary>
    public int WindowHeight { get; internal set; }

    /// <summary>The position in canvas units (Y up) of the given canvas.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas.ScreenToCanvas(Position, WindowHeight);

    /// <summary>Drops the objects a reused event last named.</summary>
    internal void Forget()
    {
        Hovered = null;
        Pressed = null;
        Canvas = null;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Movement of a pressed pointer (from the press on, even outside the element).</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
