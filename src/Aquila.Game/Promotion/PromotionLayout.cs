using Aquila.Platform.UI;

namespace Aquila.Game.Promotion;

/// <summary>The promotion button template and the two views' layouts, in the menus' style.</summary>
public static class PromotionLayout
{
    public static readonly Vector2 ViewSize = new(196, 232);
    public static readonly Vector2 ThumbnailSize = new(164, 164);
    private static readonly Vector2 ThumbnailPosition = new(0, -16);

    private static readonly Sprite FrameSprite =
        Sprite.RoundedRect(12, new UiColor(0, 0, 0, 0), 3, UiTheme.Amber, name: "promotion-frame");

    /// <summary>The button template: an inactive child of <paramref name="owner"/>, hidden until a rotation or view shows it.</summary>
    public static SceneObject ItemTemplate(Transform owner)
    {
        var o = new SceneObject("ItemGame");
        o.Transform.SetParent(owner, false);
        o.SetActive(false);
        o.AddComponent<UiRect>().Place(UiRect.TopCenter, ThumbnailPosition, ThumbnailSize);
        var image = o.AddComponent<Image>(i => { i.Color = UiColor.White; i.PreserveAspect = true; });
        var group = o.AddComponent<UiGroup>(g => g.SetShown(false));
        var button = o.AddComponent<Button>(b => b.TargetGraphic = image);
        o.AddComponent<ItemGame>(g => { g.btn_Game = button; g.thumbnail = image; g.group = group; });
        return o;
    }

    /// <summary>A view card: slate panel, amber frame, caption and close button (its three own children), hidden until filled.</summary>
    public static ItemPromotionGame View(Component parent, string name, PromotionType mode, Vector2 anchor, Vector2 position)
    {
        var card = UiBuilder.Panel(parent, name, anchor, position, ViewSize);
        var group = card.SceneObject.AddComponent<UiGroup>(g => g.SetShown(false));
        var view = card.SceneObject.AddComponent<ItemPromotionGame>(v => { v.mode = mode; v.parent = group; });
        // The frame sits just outside the thumbnail, so copies drawn before or after it look the same.
        UiBuilder.Image(card, "Frame", FrameSprite, UiColor.White, UiRect.TopCenter, ThumbnailPosition + new Vector2(0, 6), ThumbnailSize + new Vector2(12, 12))
            .RaycastTarget = false;
        UiBuilder.Label(card, "Caption", "More games", 20, UiRect.BottomCenter, new Vector2(0, 10), new Vector2(180, 34), TextAnchor.MiddleCenter, bold: true);
        var close = UiBuilder.ActionButton(card, name + "Close", IconKind.Close, "", UiTheme.Red, UiRect.TopRight, new Vector2(14, 14), 40);
        close.OnClick.AddListener(view.OnExit);
        return view;
    }
}
