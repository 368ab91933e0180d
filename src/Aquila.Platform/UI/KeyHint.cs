using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>
/// The small badge on an action button that names its key ("Space" on a dark key cap) or, while
/// the player uses a pad, its pad button (the face buttons as coloured lettered circles, the
/// others on a key cap). Follows rebinds at once; hidden when the action has no input for the device.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public string Action = "";
    public Image? Cap;
    public Text? Label;

    public static readonly Sprite CapSprite = Sprite.RoundedRect(8, UiColor.White, 2, new UiColor(1, 1, 1, 0.55f), name: "key-cap");
    private static readonly UiColor CapColour = UiColor.FromHex("#1E2A38", 0.92f);

    [NonSerialized] private int shownVersion = -1;
    [NonSerialized] private bool shownPad;

    public override void Awake() => Refresh();
    public override void Update() => Refresh();

    private void Refresh()
    {
        var input = Engine.Current.GetSystem<InputSystem>();
        bool pad = input.LastDevice == InputDevice.Gamepad;
        var b = input.Actions.Bindings;
        int version = input.Actions.BindingsVersion;
        if (version == shownVersion && pad == shownPad) return;
        shownVersion = version;
        shownPad = pad;
        var i = b.First(Action, pad);
        bool any = i is not null;
        if (Cap != null) Cap.Enabled = any;
        if (Label != null) Label.Enabled = any;
        if (i is not { } input1) return;
        if (Label != null) Label.Value = input1.ShortName.ToUpperInvariant();
        if (Cap == null) return;
        var face = FaceColour(input1);
        Cap.Sprite = face is null ? CapSprite : UiBuilder.CircleSprite;
        Cap.Color = face ?? CapColour;
        // A round badge stays round: as wide as it is tall.
        var r = Cap.SceneObject.GetComponent<UiRect>();
        if (r != null) r.SizeDelta = new Vector2(face is null ? MathF.Max(r.SizeDelta.Y, 12f * Math.Max(1, Label?.Value.Length ?? 1) + 12f) : r.SizeDelta.Y, r.SizeDelta.Y);
    }

    /// <summary>The colour printed on a pad's face button (A green, B red, X blue, Y yellow); null for keys and other buttons.</summary>
    public static UiColor? FaceColour(BindingInput i) => !i.IsPad ? null : i.Pad switch
    {
        GamepadButton.South => UiColor.FromHex("#3F9E3F"),
        GamepadButton.East => UiColor.FromHex("#C7423D"),
        GamepadButton.West => UiColor.FromHex("#2F7FC4"),
        GamepadButton.North => UiColor.FromHex("#D8A21C"),
        _ => null,
    };
}
