namespace Aquila.Platform.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle when it has none) tinted by its colour; a filled image
/// shows only a fraction of itself, horizontally, vertically or as a clock sweep.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    public Sprite? Sprite;
    /// <summary>Drawn instead of <see cref="Sprite"/> when set (for example a switch's off picture).</summary>
    public Sprite? OverrideSprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    /// <summary>Radial fills sweep clockwise from their origin (seen on screen).</summary>
    public bool FillClockwise = true;
    /// <summary>Fits the sprite's own aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Shown fraction, clamped to [0, 1] (non-finite values are ignored).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.WarningOnce($"fill-nan:{GetHashCode()}", $"Ignored a non-finite fill amount for '{Name}'.", this);
                return;
            }
            fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>The rectangle the picture occupies inside the element, honouring <see cref="PreserveAspect"/>.</summary>
    public ScreenRect FitRect(ScreenRect r)
    {
        var s = ActiveSprite;
        if (!PreserveAspect || s is null || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = s.AspectRatio;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }
