namespace Aquila.Platform.Rendering;

/// <summary>A top-down radar: an orthographic camera into a render texture, drawn round in a screen corner.</summary>
public static class Minimap
{
    /// <summary>Creates the radar camera (looking straight down from <paramref name="position"/>) and its on-screen view.</summary>
    public static Camera Create(string name, Vector3 position, float orthographicSize, float viewSize, ScreenCorner corner = ScreenCorner.TopRight, int textureSize = 256)
    {
        var texture = new RenderTexture(textureSize, textureSize, name);
        var radar = new SceneObject(name + " Camera");
        radar.Transform.Position = position;
        radar.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = radar.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = orthographicSize;
            c.NearClip = 1f;
            c.FarClip = position.Y + 600f;
            c.TargetTexture = texture;
            c.Fog = false;
            c.SteadyLight = true;
            c.Clear = CameraClear.SolidColour;
            c.BackgroundColour = Rgba.FromHex("#1E2A38");
            c.DrawMinimapMarkers = true;
            // 20 pictures a second at 60 fps: a small top-down view needs no more.
            c.RefreshEvery = 3;
        });
        new SceneObject(name + " View").AddComponent<RenderTextureOverlay>(o =>
        {
            o.Texture = texture;
            o.Corner = corner;
            o.Size = new Vector2(viewSize, viewSize);
            o.Margin = new Vector2(20, 20);
            o.Round = true;
            o.BorderColour = Rgba.FromHex("#33475C");
        });
        return camera;
    }
}
