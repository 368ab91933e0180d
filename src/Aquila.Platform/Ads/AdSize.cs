using System.Globalization;

namespace Aquila.Platform.Ads;

/// <summary>Banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static AdSize Banner => new(320, 50);
    public static AdSize LargeBanner => new(320, 100);
    public static AdSize MediumRectangle => new(300, 250);
    public static AdSize Leaderboard => new(728, 90);
    /// <summary>The size given to full-screen adverts in the display registry: the whole screen.</summary>
    public static AdSize FullScreen => new(0, 0);

    public bool IsFullScreen => Width == 0 && Height == 0;
    public override string ToString() => IsFullScreen ? "full screen" : string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
