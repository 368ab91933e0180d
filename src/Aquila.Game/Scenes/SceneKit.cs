using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Motion;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>The pieces every screen is built from, in one style.</summary>
public static class SceneKit
{
    public static readonly Vector2 TL = UiRect.TopLeft, TC = UiRect.TopCenter, TR = UiRect.TopRight;
    public static readonly Vector2 ML = UiRect.MiddleLeft, MC = UiRect.Center, MR = UiRect.MiddleRight;
    public static readonly Vector2 BL = UiRect.BottomLeft, BC = UiRect.BottomCenter, BR = UiRect.BottomRight;

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0) => UiBuilder.Canvas(name, sortOrder);

    /// <summary>
    /// A camera (tagged "MainCamera", with the listener) that follows the flying eagle from
    /// <paramref name="offset"/>, first placed <paramref name="from"/> (the offset by default) behind it;
    /// <paramref name="setup"/> sets its further views.
    /// </summary>
    public static SceneObject ChaseCamera(string name, FreeFlight eagle, Vector3 offset, float yaw, Vector3? from = null, Action<FlightCamera>? setup = null)
    {
        var o = new SceneObject(name) { Tag = "MainCamera" };
        o.Transform.Position = eagle.Transform.Position + Vector3.Transform(from ?? offset, Rotation.Euler(0, yaw, 0));
        o.Transform.Rotation = Rotation.Euler(8, yaw, 0);
        o.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.1f; c.FarClip = 2200f; });
        o.AddComponent<AudioListener>();
        o.AddComponent<KeepEagleInView>();
        o.AddComponent<FlightCamera>(f =>
        {
            f.cam = o;
            f.target = eagle.SceneObject;
            f.thirdPersonMode = true;
            f.thirdPersonPosition = offset;
            // A camera ahead of the eagle (the head view) keeps up at once; the others trail.
            f.thirdPersonLag = offset.Z > 0 ? 0.05f : 1.8f;
            f.rotationLag = 1.6f;
            f.keepUp = true;
            setup?.Invoke(f);
        });
        return o;
    }

    /// <summary>A camera that shows only the sky gradient (for screens without a 3D backdrop).</summary>
    public static Camera SkyCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 5, 0);
        o.Transform.Rotation = Rotation.Euler(-8, 0, 0);
        o.AddComponent<AudioListener>();
        return o.AddComponent<Camera>(c => c.FarClip = 50f);
    }

    /// <summary>The landscape seen from a slowly circling camera, behind the menus.</summary>
    public static Camera WorldBackdrop(float radius = 70f, float height = 32f, float degreesPerSecond = 3f)
    {
        World.Build(new World.Options { Colliders = false, GrassDensity = 0.4f });
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.AddComponent<AudioListener>();
        // Scenery behind a menu: drawn at half the pixels, 20 times a second (the orbit is slow).
        var cam = o.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 2200f; c.RenderScale = 0.5f; c.RefreshEvery = 3; });
        var home = World.Terrain.HomePosition;
        o.AddComponent<MenuOrbit>(m =>
        {
            m.Centre = home + new Vector3(0, 10f, 0);
            m.Radius = radius;
            m.Height = height;
            m.DegreesPerSecond = degreesPerSecond;
        });
        return cam;
    }

    /// <summary>A rounded slate panel; hidden when <paramref name="active"/> is false.</summary>
    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var p = UiBuilder.Panel(parent, name, anchor, position, size);
        if (!active) p.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>A full-screen dimmer holding a centred panel that slides in: the first child carries the tween.</summary>
    public static (SceneObject Root, Image Panel) Popup(Component parent, string name, Vector2 size, string title, bool active = false)
    {
        var root = UiBuilder.Stretch(parent, name);
        root.SceneObject.AddComponent<Image>(i => i.Color = new UiColor(0.04f, 0.06f, 0.09f, 0.72f));
        var panel = UiBuilder.Panel(root, name + " Window", MC, Vector2.Zero, size);
        panel.SceneObject.AddComponent<UiPositionTween>(t =>
        {
            t.From = new Vector2(0, -720);
            t.To = Vector2.Zero;
            t.Duration = 0.25f;
            t.Ease = Ease.OutCubic;
            t.Enabled = false;
        });
        Title(panel, title, size.X - 40);
        // Esc closes the pop-up on top through its close button (see PopupCloser).
        root.SceneObject.AddComponent<PopupCloser>(c => c.coversScreen = true);
        if (!active) root.SceneObject.SetActive(false);
        return (root.SceneObject, panel);
    }

    public static Text Title(Component parent, string text, float width = 600, float y = -22, float size = 40) =>
        UiBuilder.Label(parent, "Title", text, size, TC, new Vector2(0, y), new Vector2(width, 56), TextAnchor.MiddleCenter, bold: true);

    /// <summary>
    /// A full screen's title, at the top left beside its home or back button and outlined over the
    /// world: the top centre belongs to the banner advert.
    /// </summary>
    public static Text ScreenTitle(Component parent, string text)
    {
        var t = Title(parent, text, 480, -30, 40);
        t.Rect.Place(TL, new Vector2(132, -32), new Vector2(480, 56));
        t.Alignment = TextAnchor.MiddleLeft;
        t.Effect = TextEffect.Outline;
        return t;
    }

    public static Text Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 20,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, UiColor? colour = null) =>
        UiBuilder.Label(parent, name, text, fontSize, anchor, position, size, align, bold, colour);

    /// <summary>
    /// A pointer to a goal, for the HUD to place over it or at the screen's edge: a dark disc
    /// holding an amber icon (named <paramref name="iconName"/>, turned to point the way) and the
    /// distance under it; hidden until placed.
    /// </summary>
    public static (UiRect Marker, UiRect Icon, Text Distance) GoalPointer(Component layer, string name, string iconName, Sprite icon,
        float discSize, float iconSize, float distanceY)
    {
        var marker = UiBuilder.Element(layer, name, BL, Vector2.Zero, new Vector2(96, 96));
        marker.Pivot = new Vector2(0.5f, 0.5f);
        var disc = UiBuilder.Image(marker, "Disc", UiBuilder.CircleSprite, new UiColor(0.12f, 0.16f, 0.22f, 0.72f), MC, new Vector2(0, 8), new Vector2(discSize, discSize));
        disc.RaycastTarget = false;
        var pointer = UiBuilder.Image(disc, iconName, icon, UiTheme.Amber, MC, Vector2.Zero, new Vector2(iconSize, iconSize));
        pointer.RaycastTarget = false;
        var metres = Label(marker, "Distance", "0 m", BC, new Vector2(0, distanceY), new Vector2(120, 28), 20, bold: true);
        metres.Wrap = false;
        metres.RaycastTarget = false;
        metres.Effect = TextEffect.Outline;
        metres.EffectColor = UiColor.FromHex("#1E2A38");
        marker.SceneObject.SetActive(false);
        return (marker, pointer.Rect, metres);
    }

    /// <summary>A button whose click runs <paramref name="onClick"/>.</summary>
    public static Button Button(Component parent, string name, string label, UiColor colour, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, IconShape? icon = null)
    {
        var b = UiBuilder.Button(parent, name, label, colour, anchor, position, size, icon);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round icon button (home, back, settings) with a click.</summary>
    public static Button IconButton(Component parent, string name, IconShape icon, UiColor colour, Vector2 anchor, Vector2 position, Action onClick, float diameter = 80)
    {
        var b = UiBuilder.ActionButton(parent, name, icon, "", colour, anchor, position, diameter);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The logo: a stylised eagle head above the word AQUILA in heavy amber capitals.</summary>
    public static UiRect Logo(Component parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var root = UiBuilder.Element(parent, "Logo", anchor, position, new Vector2(520, 300) * scale);
        UiBuilder.Image(root, "Emblem Ring", UiBuilder.RingSprite, UiTheme.Amber, TC, new Vector2(0, -6 * scale), new Vector2(170, 170) * scale).RaycastTarget = false;
        UiBuilder.Image(root, "Emblem", UiBuilder.Icon(GameIcons.EagleHead), UiTheme.Amber, TC, new Vector2(0, -36 * scale), new Vector2(110, 110) * scale).RaycastTarget = false;
        var word = UiBuilder.Label(root, "Word", "AQUILA", 96 * scale, BC, new Vector2(0, 10 * scale), new Vector2(520, 110) * scale, TextAnchor.MiddleCenter, bold: true, UiTheme.Amber);
        word.Effect = TextEffect.Outline;
        word.EffectColor = UiColor.FromHex("#1E2A38");
        return root;
    }

    /// <summary>
    /// Moves the canvas's full-screen pop-ups after every other control, keeping their own order,
    /// so a pop-up's dimmer covers buttons built after it (a screen calls this once it is built).
    /// </summary>
    public static void PopupsOnTop(Canvas canvas)
    {
        var popups = new List<Transform>();
        var t = canvas.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<PopupCloser>() is { coversScreen: true }) popups.Add(t.GetChild(i));
        foreach (var p in popups) p.SetAsLastSibling();
    }

    /// <summary>Starts the scene without the medium-rectangle advert (it belongs to the loading and panel screens).</summary>
    public static void HideMediumRectangle() => new SceneObject("MediumRectangleHider").AddComponent<Ads.MediumRectangleHider>();

    /// <summary>The audio manager object: named "SoundController", music source first, effects second, every clip set.</summary>
    public static SoundController SoundManager()
    {
        var o = new SceneObject("SoundController");
        var music = o.AddComponent<AudioSource>(s => { s.Loop = true; s.PlayOnAwake = false; s.Volume = 0.8f; });
        var effects = o.AddComponent<AudioSource>(s => { s.Loop = false; s.PlayOnAwake = false; s.Volume = 1f; });
        return o.AddComponent<SoundController>(c =>
        {
            c.audioLoop = music;
            c.audioPlayOneShoot = effects;
            SoundClips.AssignTo(c);
        });
    }

    /// <summary>Progress display of a loading screen: spinner, bar, percentage and a message line.</summary>
    public static void LoadingDisplay(Component parent, LoadingScreenBase loader, out Text message)
    {
        var screen = UiBuilder.Element(parent, "LoadingScreen", BC, new Vector2(0, 70), new Vector2(760, 170));
        var spinner = UiBuilder.Image(screen, "Spinner", UiBuilder.RingSprite, UiTheme.Amber, TC, new Vector2(0, 0), new Vector2(64, 64));
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        // Short of the rectangle advert the in-between scene shows in the bottom-right corner.
        var bar = UiBuilder.Slider(screen, "ProgressBar", 0, 1, 0, BC, new Vector2(0, 46), new Vector2(620, 40));
        bar.Interactable = false;
        if (bar.HandleRect is { } h) h.SceneObject.SetActive(false);
        var pct = UiBuilder.Label(screen, "ProgressText", "0%", 28, BC, new Vector2(0, 0), new Vector2(300, 40), TextAnchor.MiddleCenter, bold: true);
        message = UiBuilder.Label(parent, "UserMessage", "", 20, BC, new Vector2(0, 24), new Vector2(900, 32), TextAnchor.MiddleCenter, false, UiTheme.MutedText);
        loader.LoadingIndicator = spinner;
        loader.LoadingScreen = screen.SceneObject;
        loader.slider = bar;
        loader.ProgressText = pct;
        screen.SceneObject.SetActive(false);
    }
}
