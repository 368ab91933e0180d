namespace Aquila.Game.Content;

/// <summary>Shrinks its object (or its parent's children whose names start with <see cref="Targets"/>) to nothing over a short time.</summary>
public sealed class ShrinkAway : Behaviour
{
    public float Duration = 0.3f;
    public string Targets = "";

    [NonSerialized] private float age;
    [NonSerialized] private Vector3 start;
    [NonSerialized] private bool started;

    public override void Awake()
    {
        start = Transform.LocalScale;
        started = true;
    }

    /// <summary>Back to full size for another showing (a reused effect).</summary>
    public void Restart()
    {
        if (!started) return;
        age = 0f;
        Enabled = true;
        if (Targets.Length == 0) Transform.LocalScale = start;
        else Apply(1f);
    }

    public override void Update()
    {
        age += GameTime.DeltaTime;
        float k = Math.Clamp(1f - age / MathF.Max(1e-3f, Duration), 0f, 1f);
        if (Targets.Length == 0) Transform.LocalScale = start * k;
        else Apply(k);
        if (k <= 0f) Enabled = false;
    }

    private void Apply(float k)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.SceneObject.Name.StartsWith(Targets, StringComparison.Ordinal)) continue;
            var s = c.LocalScale;
            float w = 0.35f * k;
            c.LocalScale = new Vector3(w, s.Y, w);
        }
    }
}
