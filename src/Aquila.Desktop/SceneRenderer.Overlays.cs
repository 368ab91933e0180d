/*
 * Draws the flat layer over the 3D picture. RenderCamera calls DrawMarkers once a camera's scene
 * is finished, its matrices are restored and its scissor is set; each visible marker is projected
 * to a screen point and handed to DrawIcon as a shape. After all cameras, Render calls
 * DrawOverlays, which pairs each overlay with its texture in the shared cache and lets DrawOverlay
 * lay it on the window. Round overlays need roundMask, the shader the constructor builds from
 * RoundMaskFragment.
 */
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>What the renderer draws over its cameras' pictures: minimap markers and the render-texture overlays.</summary>
internal sealed partial class SceneRenderer
{
    internal static void DrawMarkers(RenderSystem sys, Camera cam)
    {
        // Positions stay in the camera's own pixels; RenderCamera's pushed matrix moves and scales
        // them onto the target, so nothing here allows for the render scale.
        var markers = sys.MinimapMarkers;
        var rect = cam.PixelRect;
        for (int i = 0; i < markers.Count; i++)
        {
            var mk = markers[i];
            if (!mk.ShowOnMinimap) continue;
            Vector3 wp = mk.Transform.Position;
            Vector3 s = cam.WorldToScreenPoint(wp);
            // A size that is NaN, infinite, zero or negative becomes 10, so the margin and the
            // shapes below always get a usable number.
            float size = float.IsFinite(mk.Size) && mk.Size > 0 ? mk.Size : 10f;
            var centre = new Vector2(s.X, s.Y);
            // Drops markers behind the camera, then those outside its rectangle widened by one
            // size on each side, so icons slide out at the edge instead of popping. With size 10
            // and a left edge at 100, a centre at x = 91 is still drawn and the scissor trims it.
            if (s.Z < 0 || !new ViewportRect(rect.X - size, rect.Y - size, rect.Width + 2 * size, rect.Height + 2 * size).Contains(centre)) continue;
            float angle = 0f;
            if (mk.RotateWithObject)
            {
                // The heading comes from projecting a second point one step ahead, so it follows
                // the camera's own turn. A step to the right, d = (1, 0), gives Atan2(1, 0), a
                // quarter turn clockwise. When the object faces along the view, both points nearly
                // coincide and the angle stays 0.
                Vector3 ahead = cam.WorldToScreenPoint(wp + mk.Transform.Forward);
                var d = new Vector2(ahead.X - s.X, ahead.Y - s.Y);
                if (d.LengthSquared() > 1e-8f) angle = MathF.Atan2(d.X, -d.Y); // 0 = up the screen, clockwise positive
            }
            DrawIcon(mk.Icon, centre, size, angle, ToColour(mk.Colour));
        }
    }

    internal static void DrawIcon(MarkerIcon icon, Vector2 c, float size, float angle, Color colour)
    {
        float r = size * 0.5f;
        var outline = new Color(20, 28, 38, 220);
        switch (icon)
        {
            case MarkerIcon.Arrow:
            {
                // With y down this turns clockwise: at a quarter turn the tip (0, -1.2r) lands at
                // (1.2r, 0), pointing right.
                Vector2 Rot(float x, float y) => c + new Vector2(x * MathF.Cos(angle) - y * MathF.Sin(angle), x * MathF.Sin(angle) + y * MathF.Cos(angle));
                Vector2 tip = Rot(0, -r * 1.2f), left = Rot(-r * 0.8f, r * 0.9f), back = Rot(0, r * 0.45f), right = Rot(r * 0.8f, r * 0.9f);
                // raylib wants counter-clockwise triangles on screen (y down).
                Raylib.DrawTriangle(tip, left, back, colour);
                Raylib.DrawTriangle(tip, back, right, colour);
                Raylib.DrawLineV(tip, left, outline); Raylib.DrawLineV(left, back, outline);
                Raylib.DrawLineV(back, right, outline); Raylib.DrawLineV(right, tip, outline);
                break;
            }
            case MarkerIcon.Square:
                // The origin is half the 0.8 side, which puts the square's middle on c and makes
                // it turn about that point; raylib takes degrees here.
                Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, size * 0.8f, size * 0.8f), new Vector2(size * 0.4f), angle * Mathx.Rad2Deg, colour);
                break;
            case MarkerIcon.Diamond:
                Raylib.DrawPoly(c, 4, r, 0, colour);
                Raylib.DrawPolyLines(c, 4, r, 0, outline);
                break;
            case MarkerIcon.Star:
            {
                for (int k = 0; k < 5; k++)
                {
                    // Tips lie 72 degrees apart, starting straight up; the inner corners p1 and p2
                    // sit 36 degrees either side. Each pass fills one point and the wedge joining
                    // it to the centre.
                    float a0 = -MathF.PI / 2 + k * 2 * MathF.PI / 5;
                    var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r * 1.1f;
                    var p1 = c + new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * r * 0.45f;
                    var p2 = c + new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * r * 0.45f;
                    Raylib.DrawTriangle(p0, p2, p1, colour);
                    Raylib.DrawTriangle(c, p1, p2, colour);
                }
                break;
            }
            case MarkerIcon.Cross:
                Raylib.DrawLineEx(c - new Vector2(r, r), c + new Vector2(r, r), MathF.Max(2, size * 0.25f), colour);
                Raylib.DrawLineEx(c - new Vector2(r, -r), c + new Vector2(r, -r), MathF.Max(2, size * 0.25f), colour);
                break;
            default:
                Raylib.DrawCircleV(c, r, colour);
                Raylib.DrawCircleLinesV(c, r, outline);
                break;
        }
    }

    private void DrawOverlays(RenderSystem sys, int screenWidth, int screenHeight)
    {
        var overlays = sys.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            // An overlay without a texture, or whose texture has no target in the cache, is
            // skipped for this frame.
            if (o.Texture is { } rt && cache.TryGetTarget(rt, out var target)) DrawOverlay(o, target.Texture, screenWidth, screenHeight);
        }
    }

    /// <summary>A render texture's picture in its place on the screen, round or square, with its shadow and border.</summary>
    internal void DrawOverlay(RenderTextureOverlay o, Texture2D texture, int screenWidth, int screenHeight)
    {
        var r = o.ScreenRect(screenWidth, screenHeight);
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // GL render textures are stored upside down: draw with a negative source height.
        var src = new Rectangle(0, 0, texture.Width, -texture.Height);
        // Border widths are given for a window 720 pixels high: 4 becomes 8 at 1440. Negative or
        // non-finite widths mean no border.
        float bw = float.IsFinite(o.BorderWidth) ? MathF.Max(0, o.BorderWidth) * screenHeight / 720f : 0f;
        if (o.Round)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleV(centre + new Vector2(0, 3), rad + bw + 2, new Color(0, 0, 0, 60));
            // The mask measures from the middle of the texture coordinates, so the flipped source
            // does not shift the disc.
            Raylib.BeginShaderMode(roundMask);
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            if (bw > 0) Raylib.DrawRing(centre, rad, rad + bw, 0, 360, 64, ToColour(o.BorderColour));
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X - bw + 2, r.Y - bw + 4, r.Width + 2 * bw, r.Height + 2 * bw), new Color(0, 0, 0, 60));
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, Color.White);
            // raylib draws this frame inwards from its rectangle, so growing it by bw keeps the
            // border off the picture.
            if (bw > 0) Raylib.DrawRectangleLinesEx(new Rectangle(r.X - bw, r.Y - bw, r.Width + 2 * bw, r.Height + 2 * bw), bw, ToColour(o.BorderColour));
        }
    }

    /// <summary>Raylib's default vertex shader feeds this: the texture cut to a disc.</summary>
    private const string RoundMaskFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragTexCoord - vec2(0.5);
            if (dot(d, d) > 0.25) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Only looks the target up and creates none; use the texture only when this returns true.
    /// </summary>
    public bool TryGetRenderTexture(RenderTexture rt, out Texture2D texture)
    {
        bool ok = cache.TryGetTarget(rt, out var target);
        texture = target.Texture;
        return ok;
    }
}
