namespace Aquila.Platform.Input;

/// <summary>The raw state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public Vector2 Pointer;
    public readonly bool[] PointerButtons = new bool[3];
    public float Scroll;
    public readonly List<TouchPoint> Touches = new();
    public bool GamepadConnected;
    public string GamepadName = "";
    /// <summary>Left stick X/Y, right stick X/Y, left trigger, right trigger; each in -1..1 (Y up positive).</summary>
    public readonly float[] GamepadAxes = new float[6];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>Text typed this frame.</summary>
    public readonly List<char> Text = new();

    public void CopyFrom(InputFrame o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        Pointer = o.Pointer;
        Array.Copy(o.PointerButtons, PointerButtons, PointerButtons.Length);
        Scroll = o.Scroll;
        Touches.Clear();
        Touches.AddRange(o.Touches);
        GamepadConnected = o.GamepadConnected;
        GamepadName = o.GamepadName;
        Array.Copy(o.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Array.Copy(o.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Text.Clear();
        Text.AddRange(o.Text);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PointerButtons);
        Scroll = 0;
        Touches.Clear();
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        Text.Clear();
    }
}

/// <summary>One finger (or the mouse acting as one) in window pixels.</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
    public bool Down;
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Back, Start, Guide, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}
