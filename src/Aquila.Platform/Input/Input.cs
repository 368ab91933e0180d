/*
 * Answers game code's key and pointer queries from the engine's InputSystem, which compares this
 * frame with the last: Down and Up hold only in the frame the state changes.
 */
namespace Aquila.Platform.Input;

/// <summary>
/// The values index InputFrame.PointerButtons, which has three slots, so a fourth button needs a
/// larger array.
/// </summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Input of the current engine, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each use, so calls follow whichever engine is current.
    /// </summary>
    private static InputSystem S => Engine.Current.GetSystem<InputSystem>();
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>
    /// Keys only: pointer and gamepad presses don't count.
    /// </summary>
    public static bool AnyKeyDown => S.AnyKeyDown();
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetPointerButton(PointerButton b = PointerButton.Left) => S.GetPointerButton(b);
    public static bool GetPointerButtonDown(PointerButton b = PointerButton.Left) => S.GetPointerButtonDown(b);
    public static bool GetPointerButtonUp(PointerButton b = PointerButton.Left) => S.GetPointerButtonUp(b);
}
