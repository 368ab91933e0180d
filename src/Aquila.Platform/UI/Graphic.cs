namespace Aquila.Platform.UI;

/// <summary>Something drawn on a canvas: a colour and whether it takes pointer input.</summary>
public abstract class Graphic : Component
{
    public UiColor Color = UiColor.White;
    /// <summary>Takes pointer input (and blocks it from what lies beneath).</summary>
    public bool RaycastTarget = true;

    [NonSerialized] internal Selectable? tintSource;
    [NonSerialized] internal int tintStamp = -1;
    [NonSerialized] internal int hiddenStamp = -1;

    /// <summary>The element's layout (added on demand).</summary>
    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
}

