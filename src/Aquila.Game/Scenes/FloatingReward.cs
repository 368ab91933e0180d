using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// A reward number floating up from where a creature fell: the object sits in the world, its own
/// small canvas draws child 0 (the text) where the main camera sees that point; it fades and
/// removes itself after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class FloatingReward : Behaviour
{
    public float Lifetime = 2.2f;
    public float RiseSpeed = 1.6f;
    /// <summary>Starts at least this high above the landscape, so a number never appears inside a hill.</summary>
    public float MinHeightAboveGround = 2.5f;

    [NonSerialized] private float age;
    [NonSerialized] private Camera? cam;
    [NonSerialized] private Canvas? canvas;
    [NonSerialized] private UiRect? label;
    [NonSerialized] private Text? text;
    [NonSerialized] private float alpha = -1f;

    /// <summary>The template: a world object with a canvas and its text as child 0.</summary>
    public static SceneObject CreateTemplate()
    {
        var t = SceneObject.CreateTemplate("EnemyDieText");
        t.AddComponent<UiRect>();
        t.AddComponent<Canvas>(c => c.SortOrder = 4);
        t.AddComponent<FloatingReward>();
        var number = SceneObject.CreateTemplate("Number");
        number.Transform.SetParent(t.Transform, false);
        number.AddComponent<UiRect>().Set(UiRect.BottomLeft, UiRect.BottomLeft, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 64));
        number.AddComponent<Text>(x =>
        {
            x.Alignment = TextAnchor.MiddleLeft;
            x.FontSize = 44;
            x.Bold = true;
            x.Effect = TextEffect.Outline;
            x.EffectColor = UiColor.FromHex("#1E2A38");
        });
        var star = SceneObject.CreateTemplate("Star");
        star.Transform.SetParent(number.Transform, false);
        star.AddComponent<UiRect>().Place(UiRect.MiddleLeft, new Vector2(-40, 0), new Vector2(36, 36));
        star.AddComponent<Image>(i => { i.Sprite = UiBuilder.Icon(IconKind.Star); i.Color = UiTheme.Amber; i.RaycastTarget = false; });
        return t;
    }

    public override void Start()
    {
        cam = SceneObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        canvas = GetComponent<Canvas>();
        if (Transform.ChildCount > 0)
        {
            label = Transform.GetChild(0).SceneObject.GetComponent<UiRect>();
            text = Transform.GetChild(0).SceneObject.GetComponent<Text>();
            // Dark reward colours (black, blue) get a light outline so they read over the land.
            if (text != null && 0.3f * text.Color.R + 0.59f * text.Color.G + 0.11f * text.Color.B < 0.35f)
                text.EffectColor = UiColor.FromHex("#F5F5F5");
        }
        var p = Transform.Position;
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z) + MinHeightAboveGround;
        if (p.Y < ground) Transform.Position = new Vector3(p.X, ground, p.Z);
        Place();
    }

    public override void LateUpdate()
    {
        age += GameTime.DeltaTime;
        if (age >= Lifetime)
        {
            Destroy(SceneObject);
            return;
        }
        Transform.Position += new Vector3(0, RiseSpeed * GameTime.DeltaTime, 0);
    }

    /// <summary>Placed on screen after the follow camera has moved for the frame, as the aim ring is.</summary>
    public override void OnGui() => Place();

    private void Place()
    {
        if (cam == null || canvas == null || label == null) return;
        var vp = cam.WorldToViewportPoint(Transform.Position);
        bool visible = vp.Z > 0.5f && vp.Z < 400f;
        label.SceneObject.SetActive(visible);
        if (!visible) return;
        var size = canvas.Size;
        label.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
        // Fades out over the last half second.
        float a = Math.Clamp((Lifetime - age) / 0.5f, 0f, 1f);
        if (text != null && a != alpha)
        {
            alpha = a;
            var c = text.Color;
            text.Color = new UiColor(c.R, c.G, c.B, a);
        }
    }
}
