namespace Aquila.Platform.UI;

/// <summary>
/// Builds UI elements in the interface's style (slate panels, amber and sky buttons, white text,
/// touch-sized controls). Positions are canvas units from the given anchor of the parent, Y up.
/// </summary>
public static class UiBuilder
{
    /// <summary>Rounded slate panel with a lighter border and a soft shadow.</summary>
    public static readonly Sprite PanelSprite = Sprite.RoundedRect(UiTheme.PanelRadius, UiTheme.Panel, UiTheme.PanelBorderWidth, UiTheme.PanelBorder, shadow: 10, name: "panel");
    /// <summary>White rounded button face (tinted by the image colour) with a darker rim and shadow.</summary>
    public static readonly Sprite ButtonSprite = Sprite.RoundedRect(14, UiColor.White, 3, new UiColor(0.72f, 0.72f, 0.72f, 1f), shadow: 6, name: "button");
    public static readonly Sprite TrackSprite = Sprite.RoundedRect(8, UiColor.White, name: "track");
    public static readonly Sprite CircleSprite = Sprite.Circle(UiColor.White, name: "circle");
    public static readonly Sprite ActionSprite = Sprite.Circle(UiColor.White, 4, new UiColor(0.75f, 0.75f, 0.75f, 1f), shadow: 6, name: "action");
    public static readonly Sprite RingSprite = Sprite.Circle(UiColor.White, innerRadius: 0.78f, name: "ring");
    public static readonly Sprite StickBaseSprite = Sprite.Circle(new UiColor(0.12f, 0.16f, 0.22f, 0.55f), 3, new UiColor(1, 1, 1, 0.35f), name: "stick-base");
    public static readonly Sprite KnobSprite = Sprite.Circle(UiColor.White, 3, new UiColor(0.8f, 0.8f, 0.8f, 1f), shadow: 5, name: "stick-knob");

    private static readonly Dictionary<IconShape, Sprite> icons = new();

    /// <summary>The shared sprite of an icon.</summary>
    public static Sprite Icon(IconShape shape)
    {
        lock (icons)
        {
            if (!icons.TryGetValue(shape, out var s)) icons[shape] = s = Sprite.IconOf(shape);
            return s;
        }
    }

    /// <summary>A root object with a canvas scaled from 1280 x 720.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>();
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element placed at an anchor of the parent.</summary>
    public static UiRect Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<UiRect>().Place(anchor, position, size);
    }

    /// <summary>An element filling the parent.</summary>
    public static UiRect Stretch(Component parent, string name, float margin = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<UiRect>().Stretch(margin, margin, margin, margin);
    }

    public static Image Image(Component parent, string name, Sprite? sprite, UiColor color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Element(parent, name, anchor, position, size);
        return r.SceneObject.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; });
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Image(parent, name, PanelSprite, UiColor.White, anchor, position, size);

    public static Text Label(Component parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, UiColor? color = null)
    {
        var r = Element(parent, name, anchor, position, size);
        return r.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Bold = bold;
            t.Color = color ?? UiTheme.Text;
        });
    }

    /// <summary>A label that fills its parent (a button's caption).</summary>
    public static Text Caption(Component parent, string text, float fontSize, bool bold = true, UiColor? color = null, float leftInset = 0)
    {
        var r = Stretch(parent, "Label");
        r.OffsetMin = new(leftInset + 10, 4);
        r.OffsetMax = new(-10, -4);
        return r.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Color = color ?? UiTheme.Text;
            t.Wrap = false;
            t.ShrinkToFit = true;
            t.Effect = TextEffect.Shadow;
            t.EffectColor = new UiColor(0, 0, 0, 0.35f);
        });
    }

    /// <summary>A rounded button with a bold caption and an optional icon on its left.</summary>
    public static Button Button(Component parent, string name, string label, UiColor color, Vector2 anchor, Vector2 position, Vector2 size, IconShape? icon = null)
    {
        size = new(size.X, MathF.Max(size.Y, UiTheme.MinButtonHeight));
        var img = Image(parent, name, ButtonSprite, color, anchor, position, size);
        float inset = 0;
        if (icon is { } k)
        {
            float s = size.Y * 0.5f;
            Image(img, "Icon", Icon(k), UiColor.White, UiRect.MiddleLeft, new(18, 0), new(s, s)).RaycastTarget = false;
            inset = s + 12;
        }
        Caption(img, label, UiTheme.ButtonSize, leftInset: inset);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>A round action button with an icon, pressed by the bindings of <paramref name="action"/>.</summary>
    public static Button ActionButton(Component parent, string name, IconShape icon, string action, UiColor color, Vector2 anchor, Vector2 position, float diameter = 110)
    {
        var img = Image(parent, name, ActionSprite, color, anchor, position, new(diameter, diameter));
        Image(img, "Icon", Icon(icon), UiColor.White, UiRect.Center, Vector2.Zero, new(diameter * 0.5f, diameter * 0.5f)).RaycastTarget = false;
        return img.SceneObject.AddComponent<Button>(b => b.Action = action);
    }

    /// <summary>A badge naming the key or pad button of <paramref name="action"/>, centred at a point of the parent.</summary>
    public static KeyHint KeyHint(Component parent, string action, Vector2 anchor, Vector2 position, float height = 26)
    {
        var cap = Image(parent, "KeyHint", UiBuilder.KeyHintSprite, UiColor.White, anchor, position, new(height, height));
        cap.RaycastTarget = false;
        var r = Stretch(cap, "Label");
        var label = r.SceneObject.AddComponent<Text>(t =>
        {
            t.FontSize = height * 0.58f;
            t.Bold = true;
            t.Wrap = false;
            t.ShrinkToFit = true;
            t.MinFontSize = 8;
            t.Color = UiTheme.Text;
        });
        return cap.SceneObject.AddComponent<KeyHint>(k => { k.Action = action; k.Cap = cap; k.Label = label; });
    }

    private static Sprite KeyHintSprite => UI.KeyHint.CapSprite;

    /// <summary>A horizontal slider with a track, an amber fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, float min, float max, float value, Vector2 anchor, Vector2 position, Vector2 size, bool wholeNumbers = false)
    {
        var root = Element(parent, name, anchor, position, new(size.X, MathF.Max(size.Y, 48)));
        // The whole strip takes the pointer: a transparent hit area behind the track.
        root.SceneObject.AddComponent<Image>(i => i.Color = UiColor.Clear);
        var track = Image(root, "Track", TrackSprite, UiColor.FromHex("#0F1620", 0.9f), UiRect.Center, Vector2.Zero, Vector2.Zero);
        track.Rect.Set(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-24, 14));
        var fillArea = Stretch(track, "Fill Area");
        var fill = Image(fillArea, "Fill", TrackSprite, UiTheme.Amber, UiRect.Center, Vector2.Zero, Vector2.Zero);
        fill.Rect.Set(Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slideArea = Stretch(track, "Handle Slide Area");
        var handle = Image(slideArea, "Handle", KnobSprite, UiColor.White, UiRect.Center, Vector2.Zero, Vector2.Zero);
        handle.Rect.Set(Vector2.Zero, new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(34, 20));
        return root.SceneObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.Rect;
            s.HandleRect = handle.Rect;
            s.TargetGraphic = handle;
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A check box with a caption on its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn, Vector2 anchor, Vector2 position, float width = 260)
    {
        var root = Element(parent, name, anchor, position, new(width, UiTheme.MinButtonHeight));
        root.SceneObject.AddComponent<Image>(i => i.Color = UiColor.Clear);
        var box = Image(root, "Box", TrackSprite, UiColor.FromHex("#0F1620", 0.9f), UiRect.MiddleLeft, new(4, 0), new(44, 44));
        box.Rect.Pivot = new(0, 0.5f);
        var check = Image(box, "Check", Icon(IconKind.Check), UiTheme.Amber, UiRect.Center, Vector2.Zero, new(32, 32));
        check.RaycastTarget = false;
        var text = Label(root, "Label", label, UiTheme.BodySize, UiRect.MiddleLeft, new(60, 0), new(width - 60, 40), TextAnchor.MiddleLeft);
        text.Rect.Pivot = new(0, 0.5f);
        return root.SceneObject.AddComponent<Toggle>(t => { t.Graphic = check; t.TargetGraphic = box; t.SetIsOnWithoutNotify(isOn); });
    }

    /// <summary>A 180-unit stick at the bottom left: a translucent base and a knob that follows the finger.</summary>
    public static Joystick Joystick(Component parent, string name = "MoveJoystick", float size = UiTheme.JoystickSize)
    {
        var baseImg = Image(parent, name, StickBaseSprite, UiColor.White, UiRect.BottomLeft, new(40, 32), new(size, size));
        var knob = Image(baseImg, "Knob", KnobSprite, new UiColor(1, 1, 1, 0.92f), UiRect.Center, Vector2.Zero, new(size * 0.44f, size * 0.44f));
        knob.RaycastTarget = false;
        return baseImg.SceneObject.AddComponent<Joystick>(j => { j.Handle = knob.Rect; j.MovementRange = size * 0.36f; });
    }

    /// <summary>An invisible drag area (camera look) filling the given rectangle.</summary>
    public static TouchPad TouchPad(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var r = Stretch(parent, name);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.SceneObject.AddComponent<Image>(i => i.Color = UiColor.Clear);
        return r.SceneObject.AddComponent<TouchPad>();
    }
}
