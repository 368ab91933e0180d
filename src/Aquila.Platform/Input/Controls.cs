namespace Aquila.Platform.Input;

/// <summary>The controls for game code: axes and named actions, from the bindings and the on-screen joystick and buttons.</summary>
public static class Controls
{
    private static ActionStates S => Engine.Current.GetSystem<InputSystem>().Actions;

    /// <summary>"Horizontal" or "Vertical" in -1..1 from the joystick on screen (or the bindings when there is none).</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);

    /// <summary>The action ("Jump", "Dive", "Fire1", ...) is held by a key, the gamepad or its on-screen button.</summary>
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetButtonUp(string action) => S.GetButtonUp(action);

    /// <summary>The pointer is over UI that takes pointer input (so it is not aiming into the world).</summary>
    public static bool IsPointerOverUi => S.OnScreen?.IsPointerOverControls ?? false;

    public static ControlBindings Bindings => S.Bindings;

    /// <summary>Rebinds an action ("Space,Gamepad.South") in the settings and applies it.</summary>
    public static void SetBinding(string action, string inputs)
    {
        ControlBindings.Store(Engine.Current.Settings, action, inputs);
        S.ReloadBindings();
    }

    /// <summary>Puts every binding back to its default (the invert and sensitivity settings are kept).</summary>
    public static void ResetBindings()
    {
        var old = Engine.Current.Settings.GetSection(ControlBindings.SettingsSection);
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in new[] { ControlBindings.InvertVerticalKey, ControlBindings.StickSensitivityKey })
            if (old.TryGetValue(k, out var v)) kept[k] = v;
        Engine.Current.Settings.SetSection(ControlBindings.SettingsSection, kept);
        S.ReloadBindings();
    }

    /// <summary>The gamepad stick's gain (0.5 to 2, 1 by default), stored with the bindings.</summary>
    public static float StickSensitivity
    {
        get => S.Bindings.StickSensitivity;
        set
        {
            ControlBindings.StoreStickSensitivity(Engine.Current.Settings, value);
            S.ReloadBindings();
        }
    }

    /// <summary>Whether the player last used a gamepad (captions then show pad buttons).</summary>
    public static bool GamepadInUse => Engine.Current.GetSystem<InputSystem>().LastDevice == InputDevice.Gamepad;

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
