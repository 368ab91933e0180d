namespace Aquila.Platform.Input;

/// <summary>Which kind of device the player used last: captions show its keys or buttons, and the menu focus shows for keys and pads.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }
