namespace Aquila.Platform.Rendering;

public enum MarkerIcon { Dot, Arrow, Square, Diamond, Star, Cross }

/// <summary>Shows its object on minimap cameras (those with <see cref="Camera.DrawMinimapMarkers"/>).</summary>
public sealed class MinimapMarker : Component, ISlotted
{
    /// <summary>Whether the object shows on the radar view now.</summary>
    public bool ShowOnMinimap = true;
    public Rgba Colour = Rgba.FromHex("#F2A93B");
    public MarkerIcon Icon = MarkerIcon.Dot;
    /// <summary>Size in pixels of the minimap texture.</summary>
    public float Size = 10f;
    /// <summary>Turns the icon with the object's heading (for arrows).</summary>
    public bool RotateWithObject = true;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private RenderSystem? system;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Markers.Add(this);
    internal override void EngineDisable() => system?.Markers.Remove(this);
}
