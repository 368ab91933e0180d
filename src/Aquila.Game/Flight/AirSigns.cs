using Aquila.Platform.Rendering;

namespace Aquila.Game.Flight;

/// <summary>
/// Shows the flying eagle when it is in rising air: seeds and dust carried up round it, thicker the
/// stronger the air rises. On a child of the eagle, placed a little ahead of it, so the seeds stream
/// past in view; its particle effect emits in world space, so they rise with the air while the
/// eagle flies through them.
/// </summary>
public sealed class AirSigns : Behaviour
{
    public ParticleEffect? seeds;
    public FreeFlight? eagle;
    /// <summary>Seeds a second for each m/s of rising air.</summary>
    public float PerMetrePerSecond = 7f;
    /// <summary>Rising air weaker than this (m/s) shows nothing.</summary>
    public float Threshold = 0.5f;

    [NonSerialized] private RisingAir[] air = [];
    [NonSerialized] private float debt, nextSearch;

    /// <summary>How fast the air rises where the eagle is (m/s), as of the last frame.</summary>
    public float Lift { get; private set; }

    public override void Update()
    {
        if (eagle == null || seeds == null) return;
        // The volumes come with the scene: looked up once, and again every few seconds while there are none.
        if (air.Length == 0 && GameTime.Time >= nextSearch)
        {
            nextSearch = GameTime.Time + 5f;
            air = FindObjectsOfType<RisingAir>();
        }
        float lift = 0f;
        var p = eagle.Transform.Position;
        for (int i = 0; i < air.Length; i++)
            if (air[i] != null && air[i].IsActiveAndEnabled) lift = MathF.Max(lift, air[i].LiftAt(p));
        Lift = lift;
        if (!eagle.isFlying() || lift < Threshold) { debt = 0f; return; }
        // The seeds rise with the air.
        seeds.SpeedMin = lift * 0.8f;
        seeds.SpeedMax = lift * 1.1f;
        debt += lift * PerMetrePerSecond * GameTime.DeltaTime;
        int n = (int)debt;
        if (n <= 0) return;
        seeds.Emit(n);
        debt -= n;
    }
}
