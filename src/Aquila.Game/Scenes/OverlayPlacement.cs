using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>Moves a screen overlay (the radar view) away from its corner by a margin, when the scene starts.</summary>
public sealed class OverlayPlacement : Behaviour
{
    public string Overlay = "";
    public Vector2 Margin = new(20, 20);

    public override void Awake()
    {
        if (SceneObject.Find(Overlay)?.GetComponent<RenderTextureOverlay>() is { } view) view.Margin = Margin;
        else Log.Warning($"No screen overlay named '{Overlay}' to place.", this);
    }
}
