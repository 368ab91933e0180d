namespace Aquila.Platform;

/// <summary>Device services the game asks of the platform.</summary>
public interface IAppServices
{
    void Attach(Engine engine);

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    void Quit();

    /// <summary>Opens an http, https or store link in the system's handler. Other links are refused and logged.</summary>
    bool OpenUrl(string url);

    NetworkReachability InternetReachability { get; }
    void Vibrate();

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The current resolution of the display the window is on.</summary>
    int DisplayWidth { get; }
    int DisplayHeight { get; }
    bool FullScreen { get; set; }
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Graphics quality preset 0..5 (see QualityNames).</summary>
    int QualityLevel { get; set; }
}

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }
