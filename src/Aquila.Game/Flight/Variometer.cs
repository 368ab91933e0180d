using Aquila.Game.Flow;
using Aquila.Platform.Audio;

namespace Aquila.Game.Flight;

/// <summary>
/// The eagle's variometer: its climb rate, rising air included (read from the height it gains, not
/// from its speed through the air), smoothed as a glider pilot's instrument is, and a soft beeping
/// tone while it climbs whose pitch and beat rise with the climb. The tone keeps to the sound
/// switch and is silent on the ground and while sinking.
/// </summary>
public sealed class Variometer : Behaviour
{
    /// <summary>The looping beep (the "vario" clip); its pitch and volume follow the climb.</summary>
    public AudioSource? tone;
    /// <summary>Seconds over which the climb rate is smoothed.</summary>
    public float Smoothing = 0.7f;
    /// <summary>The tone starts at this climb (m/s) and reaches its highest pitch at <see cref="ToneFull"/>.</summary>
    public float ToneFrom = 0.4f, ToneFull = 5f;
    public float MinPitch = 1f, MaxPitch = 1.9f, MinVolume = 0.25f, MaxVolume = 0.55f;

    [NonSerialized] private FreeFlight? ff;
    [NonSerialized] private float lastY;
    [NonSerialized] private bool hasLast;

    /// <summary>Smoothed climb rate in m/s (negative when sinking).</summary>
    public float ClimbRate { get; private set; }

    public override void Awake() => ff = GetComponent<FreeFlight>();

    public override void OnEnable() => hasLast = false;

    public override void OnDisable() => tone?.Stop();

    public override void Update()
    {
        float dt = GameTime.DeltaTime;
        float y = Transform.Position.Y;
        if (!hasLast) { lastY = y; hasLast = true; }
        if (dt > 0f)
        {
            // A placement by the scene is not a climb: single steps are capped at a fast dive's rate.
            float rate = Mathx.Clamp((y - lastY) / dt, -99f, 99f);
            ClimbRate += (rate - ClimbRate) * (1f - MathF.Exp(-dt / MathF.Max(0.01f, Smoothing)));
        }
        lastY = y;
        Sound();
    }

    private void Sound()
    {
        if (tone == null) return;
        bool climbing = ff != null && ff.isFlying() && ClimbRate >= ToneFrom && Constant.IsSoundOn();
        if (!climbing)
        {
            if (tone.IsPlaying) tone.Stop();
            return;
        }
        float k = Mathx.InverseLerp(ToneFrom, ToneFull, ClimbRate);
        tone.Pitch = Mathx.Lerp(MinPitch, MaxPitch, k);
        tone.Volume = Mathx.Lerp(MinVolume, MaxVolume, k);
        if (!tone.IsPlaying) tone.Play();
    }
}
