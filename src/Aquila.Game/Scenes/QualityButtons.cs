using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>The pause panel's graphics-quality buttons: simple, good and best presets, the chosen one highlighted.</summary>
public sealed class QualityButtons : Behaviour
{
    public Image[] buttons = [];
    public int chosen = -1;

    public static int PresetOf(int index) => Flow.GraphicsQuality.PresetOf(index);

    public override void Start()
    {
        if (chosen < 0) Mark(Math.Max(0, Flow.GraphicsQuality.Stored));
    }

    /// <summary>The buttons show the stored choice again (it may have changed on the options page).</summary>
    public override void OnEnable()
    {
        if (chosen >= 0) Mark(Math.Max(0, Flow.GraphicsQuality.Stored));
    }

    public void Choose(int index)
    {
        if (index is < 0 or > 2) return;
        Flow.GraphicsQuality.Choose(index);
        Mark(index);
    }

    private void Mark(int index)
    {
        chosen = index;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].Color = i == index ? UiTheme.Amber : UiTheme.Sky;
    }
}
