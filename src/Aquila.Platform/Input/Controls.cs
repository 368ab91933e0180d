using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>The on-screen controls for game code: joystick axes and named action buttons.</summary>
public static class Controls
{
    private static UiSystem S => Engine.Current.GetSystem<UiSystem>();

    /// <summary>"Horizontal" or "Vertical" in -1..1 from the joystick on screen (or the bindings when there is none).</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);

    /// <summary>The action ("Jump", "Dive", "Fire1", ...) is held by a key, the gamepad or its on-screen button.</summary>
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetButtonUp(string action) => S.GetButtonUp(action);

    /// <summary>The pointer is over UI that takes pointer input (so it is not aiming into the world).</summary>
    public static bool IsPointerOverUi => S.IsPointerOverUi();

    /// <summary>The joystick that gives the movement axes, if one is on screen.</summary>
    public static Joystick? Joystick => S.JoystickFor("Horizontal");

    public static ControlBindings Bindings => S.Bindings;

    /// <summary>Rebinds an action ("Space,Gamepad.South") in the settings and applies it.</summary>
    public static void SetBinding(string action, string inputs)
    {
        ControlBindings.Store(Engine.Current.Settings, action, inputs);
        S.ReloadBindings();
    }

    /// <summary>Puts every binding back to its default (the invert setting is kept).</summary>
    public static void ResetBindings()
    {
        bool invert = S.Bindings.InvertVertical;
        Engine.Current.Settings.SetSection(ControlBindings.SettingsSection, new Dictionary<string, string>());
        if (invert) ControlBindings.StoreInvertVertical(Engine.Current.Settings, true);
        S.ReloadBindings();
    }

    public static bool InvertVertical
    {
        get => S.Bindings.InvertVertical;
        set
        {
            ControlBindings.StoreInvertVertical(Engine.Current.Settings, value);
            S.ReloadBindings();
        }
    }
}
