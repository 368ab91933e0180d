namespace Aquila.Platform.Rendering;

public enum LightType { Directional }

/// <summary>
/// The sun: a directional light shining along its object's forward, with the scene's ambient light.
/// The first enabled light is the one drawn.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Rgba Colour = Rgba.FromHex("#FFF1D6");
    public float Intensity = 1f;
    public Rgba AmbientColour = Rgba.FromHex("#9CC3E6");
    public float AmbientStrength = 0.35f;

    [NonSerialized] private RenderSystem? system;

    /// <summary>The direction the light travels (its object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    public static Light? Main => Engine.Current.GetSystem<RenderSystem>().Sun;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Add(this);
    internal override void EngineDisable() => system?.Remove(this);
}
