using System.Text;
using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>
/// A text that names the keys or pad buttons of actions: each "{Action}" of <see cref="Template"/>
/// becomes that action's first key, or its first pad button while the player uses a pad ("FLAP
/// [{Jump}]" reads "FLAP [Space]" or "FLAP [A]"). Written again only when the bindings or the
/// device in use change, so a rebind shows at once.
/// </summary>
public sealed class BindingCaption : Behaviour
{
    public string Template = "";
    /// <summary>The text written; the one on this object when unset.</summary>
    public Text? Target;
    /// <summary>Key names in capitals ("SPACE"), for captions in capitals.</summary>
    public bool Upper;

    [NonSerialized] private int shownVersion = -1;
    [NonSerialized] private bool shownPad;
    [NonSerialized] private string shownTemplate = "";

    public override void Awake() => Refresh();
    public override void Update() => Refresh();

    private void Refresh()
    {
        var input = Engine.Current.GetSystem<InputSystem>();
        bool pad = input.LastDevice == InputDevice.Gamepad;
        var b = input.Actions.Bindings; // loads the bindings (and so sets the version) on first use
        int version = input.Actions.BindingsVersion;
        if (version == shownVersion && pad == shownPad && ReferenceEquals(Template, shownTemplate)) return;
        shownVersion = version;
        shownPad = pad;
        shownTemplate = Template;
        var text = Target ?? GetComponent<Text>();
        if (text != null) text.Value = Format(Template, b, pad, Upper);
    }

    /// <summary>The template with each "{Action}" replaced by the action's input for the device ("—" when it has none).</summary>
    public static string Format(string template, ControlBindings b, bool pad, bool upper = false)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            string action = template.Substring(open + 1, close - open - 1);
            var input = b.First(action, pad) ?? b.First(action, !pad);
            string name = input?.DisplayName ?? "—";
            sb.Append(upper ? name.ToUpperInvariant() : name);
            i = close + 1;
        }
        return sb.ToString();
    }
}
