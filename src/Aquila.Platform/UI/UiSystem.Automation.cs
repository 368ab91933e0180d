using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// Automation: finding what a script may click.
public sealed partial class UiSystem
{
    public bool TryFindClickable(string textOrName, out Vector2 windowPoint, out string reason)
    {
        windowPoint = default;
        reason = "";
        Layout();
        UiNode? best = null;
        Component? bestHandler = null;
        bool sawDisabled = false;
        for (int pass = 0; pass < 2 && best is null; pass++)
        {
            for (int i = nodeCount - 1; i >= 0; i--)
            {
                var n = pool[i];
                if (!Matches(n, textOrName, ignoreCase: pass == 1)) continue;
                if (n.Alpha <= 0.01f || !Visible(n.LayoutRect)) continue;
                var handler = FindHandler<IPointerClickHandler>(n.Object) as Component
                    ?? FindHandler<IPointerDownHandler>(n.Object) as Component;
                if (handler is null) continue;
                if (!Reactive(handler)) { sawDisabled = true; continue; }
                best = n;
                bestHandler = handler;
                break;
            }
        }
        if (best is null || bestHandler is null)
        {
            reason = sawDisabled ? $"'{textOrName}' is not interactable" : $"no visible element named or showing '{textOrName}'";
            if (!sawDisabled && ExistsHidden(textOrName)) reason += " (it exists but is hidden)";
            return false;
        }
        var target = bestHandler.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? best.LayoutRect;
        var centre = target.Center;
        var top = HitTest(centre);
        var topHandler = FindHandler<IPointerClickHandler>(top) as Component ?? FindHandler<IPointerDownHandler>(top) as Component;
        if (!ReferenceEquals(topHandler, bestHandler))
        {
            if (top is null) reason = $"'{textOrName}' does not take pointer input";
            else reason = $"'{textOrName}' is covered by '{top.Path}'";
            return false;
        }
        windowPoint = centre;
        return true;
    }

    private bool Visible(ScreenRect r) => r.Width > 0 && r.Height > 0 && r.Overlaps(new ScreenRect(0, 0, screenW, screenH));

    private static bool Matches(UiNode n, string key, bool ignoreCase)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(n.Object.Name, key, cmp)) return true;
        return n.Text is { } t && string.Equals(t.Value.Trim(), key.Trim(), cmp);
    }

    private static bool Reactive(Component handler)
    {
        if (handler is Selectable s) return s.IsInteractableInHierarchy();
        return handler.IsActiveAndEnabled && GroupsAllowInteraction(handler.SceneObject);
    }

    private bool ExistsHidden(string key)
    {
        foreach (var c in canvases)
            foreach (var t in c.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var o = t.SceneObject;
                if (o.ActiveInHierarchy && o.GetComponent<UiGroup>() is null) continue;
                if (o.Name == key || o.GetComponent<Text>()?.Value == key) return true;
            }
        return false;
    }
}
