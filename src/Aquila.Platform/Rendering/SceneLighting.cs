namespace Aquila.Platform.Rendering;

/// <summary>
/// The light one camera draws with, in linear 0..1 channels: the direction towards the light, its
/// colour times its intensity, the ambient colour times its strength, and the colour of the light's
/// disc in the sky (the light's own colour, whatever its intensity).
/// </summary>
public readonly record struct SceneLighting(Vector3 TowardsLight, Vector3 LightColour, Vector3 Ambient, Vector3 DiscColour)
{
    /// <summary>A <see cref="Light"/> as it is built: warm white sun at 35 degrees from the west, sky-blue ambient at 35 %.</summary>
    public static readonly SceneLighting Daylight = new(Vector3.Normalize(new Vector3(-0.8067f, 0.5736f, -0.1422f)),
        Rgb(Rgba.FromHex("#FFF1D6")), Rgb(Rgba.FromHex("#9CC3E6")) * 0.35f, Rgb(Rgba.FromHex("#FFF1D6")));

    internal static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
