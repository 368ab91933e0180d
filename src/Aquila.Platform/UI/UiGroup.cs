namespace Aquila.Platform.UI;

/// <summary>
/// Controls a subtree as a whole: its opacity (multiplied through nested groups), whether its
/// controls react, and whether it takes pointer input at all (when not, pointers fall through
/// to what lies beneath).
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha;
    }

    /// <summary>Shows the subtree taking input as usual, or hides it and lets pointers fall through.</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        BlocksRaycasts = shown;
        Interactable = shown;
    }
}
