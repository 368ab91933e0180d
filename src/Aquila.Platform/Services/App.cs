/*
 * Forwards static calls from game code to the services of whichever engine is current, keeping no
 * state of its own.
 */
namespace Aquila.Platform;

/// <summary>Device services of the current engine, for game code.</summary>
public static class App
{
    /// <summary>
    /// Looked up again on each use rather than cached, so a change of current engine takes effect
    /// at the next call.
    /// </summary>
    private static IAppServices S => Engine.Current.Services;
    public static void Quit() => S.Quit();
    public static bool OpenUrl(string url) => S.OpenUrl(url);
    public static NetworkReachability InternetReachability => S.InternetReachability;
    public static void Vibrate() => S.Vibrate();
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
    public static int DisplayWidth => S.DisplayWidth;
    public static int DisplayHeight => S.DisplayHeight;
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    public static void SetResolution(int w, int h, bool fullScreen) => S.SetResolution(w, h, fullScreen);
    public static int QualityLevel { get => S.QualityLevel; set => S.QualityLevel = value; }
    /// <summary>
    /// Read from a static member, not through S, so the list is the same whichever engine is
    /// current.
    /// </summary>
    public static string[] QualityNames => HeadlessAppServices.QualityNames;
}
