using System.Globalization;
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// The training ground's referee: counts the creatures brought down (with a log line each and a
/// counter on screen, and the drill's panel once all are down) and, for drills and scripted checks, puts the eagle in front of a creature.
/// </summary>
public sealed class TrainingRange : Behaviour
{
    public Text? counter;
    public SceneObject? eagle;
    public int kills;
    /// <summary>Shows its panel once every creature of the ground is down (a drill with no one left to hunt).</summary>
    public LevelEnabler? levelEnabler;

    [NonSerialized] private EnemyHealth[] creatures = [];
    [NonSerialized] private bool[] counted = [];
    [NonSerialized] private EnemyHealth? lastDown;

    public override void Start()
    {
        creatures = FindObjectsOfType<EnemyHealth>();
        counted = new bool[creatures.Length];
        eagle ??= SceneObject.FindWithTag("Player");
        Show();
    }

    public override void Update()
    {
        for (int i = 0; i < creatures.Length; i++)
        {
            var c = creatures[i];
            if (counted[i] || c == null || c.IsDestroyed || c.currentHealth > 0f) continue;
            counted[i] = true;
            kills++;
            lastDown = c;
            Log.Info("Down: " + c.SceneObject.Name + " (" + kills.ToString(CultureInfo.InvariantCulture) + " so far)");
            Show();
            if (kills == creatures.Length) levelEnabler?.GameCompletePanel();
        }
    }

    private void Show()
    {
        if (counter != null) counter.Value = "Down: " + kills.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places the eagle <paramref name="distance"/> units from the nearest living creature whose name starts with <paramref name="kind"/>, facing it.</summary>
    public bool Approach(string kind, float distance)
    {
        if (eagle == null) return false;
        EnemyHealth? best = null;
        float bestD = float.MaxValue;
        var from = eagle.Transform.Position;
        foreach (var c in creatures)
        {
            if (c == null || c.IsDestroyed || c.currentHealth <= 0f || !c.SceneObject.ActiveInHierarchy) continue;
            if (!c.SceneObject.Name.StartsWith(kind, StringComparison.OrdinalIgnoreCase)) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, from);
            if (d < bestD) { bestD = d; best = c; }
        }
        if (best == null) return false;
        Place(best.Transform.Position, distance);
        return true;
    }

    /// <summary>Places the eagle beside the body last brought down, so it is in reach.</summary>
    public bool ApproachBody()
    {
        if (lastDown == null || lastDown.IsDestroyed) return false;
        Place(lastDown.Transform.Position, 1.2f);
        return true;
    }

    private void Place(Vector3 target, float distance)
    {
        var flat = target - eagle!.Transform.Position;
        flat.Y = 0;
        var dir = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var at = target - dir * distance;
        at.Y = MathF.Max(target.Y + 1.5f, World.Terrain.Heights.SampleHeight(at.X, at.Z) + 1.5f);
        eagle.Transform.Position = at;
        eagle.Transform.LookAt(new Vector3(target.X, at.Y, target.Z));
    }
}
