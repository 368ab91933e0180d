using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>The pause panel's graphics-quality buttons: simple, good and best presets, the chosen one highlighted.</summary>
public sealed class QualityButtons : Behaviour
{
    public Image[] buttons = [];
    public int chosen = -1;

    public static int PresetOf(int index) => index switch { 2 => 5, 1 => 3, _ => 2 };

    public override void Start()
    {
        if (chosen < 0) Mark(0);
    }

    public void Choose(int index)
    {
        if (index is < 0 or > 2) return;
        App.QualityLevel = PresetOf(index);
        Mark(index);
    }

    private void Mark(int index)
    {
        chosen = index;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].Color = i == index ? UiTheme.Amber : UiTheme.Sky;
    }
}
