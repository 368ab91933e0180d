using System.Globalization;
using Aquila.Platform.Hosting;
using Aquila.Platform.UI;

namespace Aquila.PlayBot;

/// <summary>
/// What a player sees of the story HUD at one moment, read from the canvas's elements only: where
/// they are on screen (window pixels, from the top left), whether they are shown, the health bar's
/// fill and the texts. Nothing here looks at a creature, the eagle or any game object.
/// </summary>
public sealed class HudView
{
    public const int MaxMarkers = 32;

    public Vector2 Screen;
    public bool Objective, Complete, GameOver, Paused;
    /// <summary>The health bar's fill, 0 to 1.</summary>
    public float Health = 1f;
    public bool Ring, RingCounts, RingNotTarget;
    public Vector2 RingAt;
    public int Markers;
    public readonly Vector2[] MarkerAt = new Vector2[MaxMarkers];
    public bool Arrow;
    public Vector2 ArrowAt;
    public int ArrowMetres;
    /// <summary>Which edges flash red: left, right, top (ahead), bottom (behind).</summary>
    public readonly bool[] Damage = new bool[4];
    public bool FindTarget;
    /// <summary>Attacks whose buttons take a press now: freeze, circle, thunder; and the automatic shooter's button.</summary>
    public bool Freeze, Circle, Thunder, Auto;

    public bool DamageAny => Damage[0] || Damage[1] || Damage[2] || Damage[3];
}

/// <summary>Finds the HUD's elements by their names on the canvas (once per scene) and reads them into a <see cref="HudView"/>.</summary>
public sealed class HudReader
{
    private Scene? scene;
    private readonly List<UiRect> markers = new();
    private SceneObject? ring, ringCounts, ringNot, arrow, findTarget, objective, complete, over, pause;
    private Text? arrowText;
    private Slider? health;
    private readonly SceneObject?[] edges = new SceneObject?[4];
    private string? lastMetresText;
    private int lastMetres;

    private static readonly string[] EdgeNames = ["DamageLeft", "DamageRight", "DamageTop", "DamageBottom"];

    private void Find(Engine engine)
    {
        scene = engine.ActiveScene;
        markers.Clear();
        ring = ringCounts = ringNot = arrow = findTarget = objective = complete = over = pause = null;
        arrowText = null;
        health = null;
        Array.Clear(edges);
        if (scene is null) return;
        foreach (var o in scene.AllObjects())
        {
            switch (o.Name)
            {
                case "TargetMarker": if (o.GetComponent<UiRect>() is { } r) markers.Add(r); break;
                case "TargetRing": ring = o; break;
                case "TargetTag": ringCounts = o; break;
                case "NotTargetTag": ringNot = o; break;
                case "TargetArrow": arrow = o; arrowText = o.Transform.Find("Distance")?.SceneObject.GetComponent<Text>(); break;
                case "FindTargetTxt": findTarget = o; break;
                case "HealthSlider": health = o.GetComponent<Slider>(); break;
                case "MyObjective": objective = o; break;
                case "GameCompletePanel": complete = o; break;
                case "GameOverPanel": over = o; break;
                case "PausePanel": pause ??= o; break;
            }
            int e = Array.IndexOf(EdgeNames, o.Name);
            if (e >= 0) edges[e] = o;
        }
    }

    private static bool Shown(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    private static Vector2 Centre(SceneObject o) => o.GetComponent<UiRect>() is { } r ? r.ScreenRect.Center : default;

    /// <summary>Reads the screen of <paramref name="engine"/> into <paramref name="view"/>.</summary>
    public void Read(Engine engine, HudView view)
    {
        if (engine.ActiveScene != scene) Find(engine);
        var ui = engine.GetSystem<UiSystem>();
        view.Screen = new Vector2(engine.Services.ScreenWidth, engine.Services.ScreenHeight);
        view.Objective = Shown(objective);
        view.Complete = Shown(complete);
        view.GameOver = Shown(over);
        view.Paused = Shown(pause);
        view.Health = health is { } h && h.MaxValue > h.MinValue ? (h.Value - h.MinValue) / (h.MaxValue - h.MinValue) : 1f;
        view.Ring = Shown(ring);
        view.RingAt = view.Ring ? Centre(ring!) : default;
        view.RingCounts = view.Ring && Shown(ringCounts);
        view.RingNotTarget = view.Ring && Shown(ringNot);
        view.Markers = 0;
        foreach (var m in markers)
        {
            if (view.Markers >= HudView.MaxMarkers) break;
            if (!Shown(m.SceneObject)) continue;
            view.MarkerAt[view.Markers++] = m.ScreenRect.Center;
        }
        view.Arrow = Shown(arrow);
        view.ArrowAt = view.Arrow ? Centre(arrow!) : default;
        if (view.Arrow && arrowText != null && !ReferenceEquals(arrowText.Value, lastMetresText))
        {
            lastMetresText = arrowText.Value;
            var digits = lastMetresText.AsSpan();
            int end = 0;
            while (end < digits.Length && char.IsAsciiDigit(digits[end])) end++;
            lastMetres = end > 0 ? int.Parse(digits[..end], CultureInfo.InvariantCulture) : 0;
        }
        view.ArrowMetres = view.Arrow ? lastMetres : 0;
        for (int i = 0; i < 4; i++) view.Damage[i] = Shown(edges[i]);
        view.FindTarget = Shown(findTarget);
        IAutomationUi a = ui;
        view.Freeze = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit2, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit2);
        view.Circle = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit3, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit3);
        view.Thunder = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit4, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit4);
        view.Auto = a.TryFindClickable("AUTO", out _, out _);
    }
}
