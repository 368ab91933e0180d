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
    public const int MaxShots = 16;

    public Vector2 Screen;
    public bool Objective, Complete, GameOver, Paused;
    /// <summary>The health bar's fill, 0 to 1.</summary>
    public float Health = 1f;
    public bool Ring, RingCounts, RingNotTarget;
    public Vector2 RingAt;
    /// <summary>The distance beside the ring, in metres, or -1 when the ring (or its label) is not shown.</summary>
    public int RingMetres = -1;
    public int Markers;
    public readonly Vector2[] MarkerAt = new Vector2[MaxMarkers];
    /// <summary>Incoming shots ringed on screen, and where.</summary>
    public int Shots;
    public readonly Vector2[] ShotAt = new Vector2[MaxShots];
    public bool Arrow;
    public Vector2 ArrowAt;
    public int ArrowMetres;
    /// <summary>Which edges flash red: left, right, top (ahead), bottom (behind).</summary>
    public readonly bool[] Damage = new bool[4];
    public bool FindTarget;
    /// <summary>Attacks whose buttons take a press now: freeze, circle, thunder; and the automatic shooter's button.</summary>
    public bool Freeze, Circle, Thunder, Auto;

    public bool DamageAny => Damage[0] || Damage[1] || Damage[2] || Damage[3];

    // The hunts' HUD.
    /// <summary>The goal's marker: shown, where, and the distance under it (metres).</summary>
    public bool Goal;
    public Vector2 GoalAt;
    public int GoalMetres;
    /// <summary>Which way the marker's arrow points on screen, degrees clockwise from up: 180 (down) when it stands over the goal in view.</summary>
    public float GoalPointing;
    /// <summary>The marker stands over the goal (its arrow points down at it) rather than at the screen's edge.</summary>
    public bool GoalInView => Goal && MathF.Abs(GoalPointing - 180f) < 0.5f;
    /// <summary>The red STRIKE ring on a prey in the talons' reach.</summary>
    public bool Strike;
    public Vector2 StrikeAt;
    /// <summary>Rings on the prey within reach of the eye.</summary>
    public int Prey;
    public readonly Vector2[] PreyAt = new Vector2[MaxMarkers];
    /// <summary>The CALL or LOVE button shows.</summary>
    public bool Call;
    /// <summary>The flight readout: height above the ground (m) and air speed (km/h).</summary>
    public int HeightMetres, SpeedKmh;
    /// <summary>The objective text shown (empty when none).</summary>
    public string ObjectiveText = "";
}

/// <summary>Finds the HUD's elements by their names on the canvas (once per scene) and reads them into a <see cref="HudView"/>.</summary>
public sealed class HudReader
{
    private Scene? scene;
    private readonly List<UiRect> markers = new(), shots = new();
    private SceneObject? ring, ringCounts, ringNot, arrow, findTarget, objective, complete, over, pause;
    private Text? arrowText, ringText;
    private Slider? health;
    private UiRect? goal, strike;
    private Text? goalText, heightText, speedText;
    private Transform? goalPointer;
    private readonly List<UiRect> prey = new();
    private readonly List<Text> objectiveTexts = new();
    private SceneObject? call, love;
    private readonly Dictionary<string, int> metresOf = new();
    private readonly SceneObject?[] edges = new SceneObject?[4];
    private string? lastMetresText, lastRingText;
    private int lastMetres, lastRingMetres;

    private static readonly string[] EdgeNames = ["DamageLeft", "DamageRight", "DamageTop", "DamageBottom"];

    private void Find(Engine engine)
    {
        scene = engine.ActiveScene;
        markers.Clear();
        shots.Clear();
        ring = ringCounts = ringNot = arrow = findTarget = objective = complete = over = pause = null;
        arrowText = ringText = null;
        health = null;
        goal = strike = null;
        goalText = heightText = speedText = null;
        goalPointer = null;
        call = love = null;
        prey.Clear();
        objectiveTexts.Clear();
        Array.Clear(edges);
        if (scene is null) return;
        foreach (var o in scene.AllObjects())
        {
            switch (o.Name)
            {
                case "TargetMarker": if (o.GetComponent<UiRect>() is { } r) markers.Add(r); break;
                case "ShotMarker": if (o.GetComponent<UiRect>() is { } sr) shots.Add(sr); break;
                case "TargetRing": ring = o; break;
                case "RingDistance": ringText = o.GetComponent<Text>(); break;
                case "TargetTag": ringCounts = o; break;
                case "NotTargetTag": ringNot = o; break;
                case "TargetArrow": arrow = o; arrowText = o.Transform.Find("Distance")?.SceneObject.GetComponent<Text>(); break;
                case "FindTargetTxt": findTarget = o; break;
                case "HealthSlider": health = o.GetComponent<Slider>(); break;
                case "MyObjective": objective = o; break;
                case "GameCompletePanel": case "GamecompleteController": complete = o; break;
                case "GameOverPanel": case "GameoverController": over = o; break;
                case "ObjectiveMarker": goal = o.GetComponent<UiRect>(); goalText = o.Transform.Find("Distance")?.SceneObject.GetComponent<Text>(); goalPointer = o.Transform.Find("Disc")?.Find("Pointer"); break;
                case "StrikeRing": strike = o.GetComponent<UiRect>(); break;
                case "PreyHighlight": if (o.GetComponent<UiRect>() is { } pr) prey.Add(pr); break;
                case "HeightText": heightText = o.GetComponent<Text>(); break;
                case "SpeedText": speedText = o.GetComponent<Text>(); break;
                case "CallButton": call = o; break;
                case "LoveButton": love = o; break;
                case "PausePanel": pause ??= o; break;
            }
            if (o.Name.StartsWith("Objective", StringComparison.Ordinal) && o.Transform.Parent?.SceneObject.Name == "ObjectivePanel" && o.GetComponent<Text>() is { } ot)
                objectiveTexts.Add(ot);
            int e = Array.IndexOf(EdgeNames, o.Name);
            if (e >= 0) edges[e] = o;
        }
    }

    private static bool Shown(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    private static Vector2 Centre(SceneObject o) => o.GetComponent<UiRect>() is { } r ? r.ScreenRect.Center : default;

    /// <summary>The leading number of a "32 m" text (0 when there is none).</summary>
    private static int Metres(string text)
    {
        var digits = text.AsSpan();
        int end = 0;
        while (end < digits.Length && char.IsAsciiDigit(digits[end])) end++;
        return end > 0 ? int.Parse(digits[..end], CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>The number a text leads with, remembered per text so a steady screen parses nothing.</summary>
    private int MetresOf(Text? t)
    {
        if (t == null) return 0;
        var s = t.Value;
        if (!metresOf.TryGetValue(s, out int m)) metresOf[s] = m = Metres(s);
        return m;
    }

    private void ReadHunt(HudView view)
    {
        view.Goal = goal != null && Shown(goal.SceneObject);
        view.GoalAt = view.Goal ? goal!.ScreenRect.Center : default;
        view.GoalMetres = view.Goal ? MetresOf(goalText) : 0;
        if (view.Goal && goalPointer != null)
        {
            // The arrow's turn on screen, as drawn: its rotation about the view's axis.
            var up = Vector3.Transform(Vector3.UnitY, goalPointer.LocalRotation);
            float a = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
            view.GoalPointing = a < 0f ? a + 360f : a;
        }
        view.Strike = strike != null && Shown(strike.SceneObject);
        view.StrikeAt = view.Strike ? strike!.ScreenRect.Center : default;
        view.Prey = 0;
        foreach (var r in prey)
        {
            if (view.Prey >= HudView.MaxMarkers) break;
            if (Shown(r.SceneObject)) view.PreyAt[view.Prey++] = r.ScreenRect.Center;
        }
        view.Call = Shown(call) || Shown(love);
        view.HeightMetres = MetresOf(heightText);
        view.SpeedKmh = MetresOf(speedText);
        view.ObjectiveText = "";
        foreach (var t in objectiveTexts) if (Shown(t.SceneObject)) { view.ObjectiveText = t.Value; break; }
    }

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
        view.Shots = 0;
        foreach (var m in shots)
        {
            if (view.Shots >= HudView.MaxShots) break;
            if (!Shown(m.SceneObject)) continue;
            view.ShotAt[view.Shots++] = m.ScreenRect.Center;
        }
        view.Arrow = Shown(arrow);
        view.ArrowAt = view.Arrow ? Centre(arrow!) : default;
        if (view.Arrow && arrowText != null && !ReferenceEquals(arrowText.Value, lastMetresText))
        {
            lastMetresText = arrowText.Value;
            lastMetres = Metres(lastMetresText);
        }
        view.ArrowMetres = view.Arrow ? lastMetres : 0;
        bool ringLabel = view.Ring && ringText != null && Shown(ringText.SceneObject);
        if (ringLabel && !ReferenceEquals(ringText!.Value, lastRingText))
        {
            lastRingText = ringText.Value;
            lastRingMetres = Metres(lastRingText);
        }
        view.RingMetres = ringLabel ? lastRingMetres : -1;
        for (int i = 0; i < 4; i++) view.Damage[i] = Shown(edges[i]);
        view.FindTarget = Shown(findTarget);
        IAutomationUi a = ui;
        view.Freeze = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit2, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit2);
        view.Circle = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit3, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit3);
        view.Thunder = a.IsKeyControlReady(Aquila.Platform.Input.Key.Digit4, out _) && a.HasKeyControl(Aquila.Platform.Input.Key.Digit4);
        view.Auto = a.TryFindClickable("AUTO", out _, out _);
        ReadHunt(view);
    }
}
