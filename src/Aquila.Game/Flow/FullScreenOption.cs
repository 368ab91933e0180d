using Aquila.Platform.Input;

namespace Aquila.Game.Flow;

/// <summary>F5 toggles between full screen at the display's resolution and a 1280 x 720 window.</summary>
public class FullScreenOption : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyDown(Key.F5)) return;
        if (!App.FullScreen) App.SetResolution(App.DisplayWidth, App.DisplayHeight, true);
        else App.SetResolution(1280, 720, false);
    }
}
