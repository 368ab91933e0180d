/*
 * Synthesises one drum hit per Render call and adds it to the output buffer. Kind picks both the
 * length, through Release, and the branch that combines a sine oscillator, white noise, filters
 * and Decay envelopes. Those helpers are created afresh for each hit and advance one step per
 * sample, so each must be called exactly once per loop pass. The branches share the Declick step
 * at the end.
 */
namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// Synthesised drums: kick (a sine falling fast in pitch with a soft click), snare (tone plus
/// band-passed noise), hats (high-passed noise), clap (noise bursts) and tom (a pitched sine drop).
/// The note's pitch tunes toms and kicks; other drums ignore it.
/// </summary>
public sealed class DrumInstrument : Instrument
{
    public DrumInstrument(DrumKind kind) => Kind = kind;

    public DrumKind Kind { get; }
    public float Level { get; init; } = 0.8f;

    /// <summary>
    /// These lengths pair with the decay rates in Render: an open hat at 9 per second over 0.4 s
    /// falls to about 0.03. Slowing a decay without lengthening its entry cuts the sound off
    /// louder.
    /// </summary>
    public override float Release => Kind switch
    {
        DrumKind.Kick => 0.45f,
        DrumKind.Snare => 0.3f,
        DrumKind.HiHat => 0.08f,
        DrumKind.OpenHat => 0.4f,
        DrumKind.Clap => 0.3f,
        _ => 0.5f,
    };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, in NoteContext note, ref SynthRandom rng)
    {
        int rate = note.SampleRate;
        // The gate plays no part: a hit lasts as long as Release however long the note is held.
        int n = Math.Min(output.Length, (int)(Release * rate));
        float gain = Level * Math.Clamp(note.Velocity, 0f, 1f);
        // Drawn before the switch, so every kind advances rng by the same one step, even the tom,
        // which uses no noise.
        var noise = new NoiseGenerator(NoiseColor.White, (int)rng.NextUInt());
        var osc = new Oscillator(Waveform.Sine);
        switch (Kind)
        {
            case DrumKind.Kick:
            {
                // Pitch starts at 155 Hz and sinks towards 45 Hz, whatever note.Hz is; the click
                // fades to about a third in 2.5 ms.
                Decay sweep = new(28f, rate), body = new(9f, rate), click = new(400f, rate);
                for (int i = 0; i < n; i++)
                {
                    float y = osc.Next(45f + 110f * sweep.Next(), rate) * body.Next() + noise.Next() * 0.15f * click.Next();
                    output[i] += y * gain;
                }
                break;
            }
            case DrumKind.Snare:
            {
                var bp = new Biquad(FilterType.BandPass, 3500f, 0.7f, rate);
                Decay toneEnv = new(30f, rate), hissEnv = new(14f, rate);
                for (int i = 0; i < n; i++)
                {
                    float tone = osc.Next(185f, rate) * toneEnv.Next() * 0.5f;
                    float hiss = bp.Process(noise.Next()) * hissEnv.Next() * 1.4f;
                    output[i] += (tone + hiss) * gain;
                }
                break;
            }
            case DrumKind.HiHat:
            case DrumKind.OpenHat:
            {
                var hp = new Biquad(FilterType.HighPass, 7000f, 0.8f, rate);
                var env = new Decay(Kind == DrumKind.HiHat ? 60f : 9f, rate);
                for (int i = 0; i < n; i++) output[i] += hp.Process(noise.Next()) * env.Next() * gain * 0.6f;
                break;
            }
            case DrumKind.Clap:
            {
                var bp = new Biquad(FilterType.BandPass, 1200f, 0.9f, rate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)rate;
                    // Three bursts start at 0, 10 and 20 ms, each falling to about 0.05 before the
                    // next; from 30 ms a single slower tail starts again at 1.
                    float burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) * 300f) : MathF.Exp(-(t - 0.03f) * 18f);
                    output[i] += bp.Process(noise.Next()) * burst * gain * 1.5f;
                }
                break;
            }
            default:
            {
                // A missing or non-positive pitch falls back to 110 Hz, which the drop below
                // starts at 165 Hz.
                float baseHz = note.Hz > 0f ? note.Hz : 110f;
                Decay drop = new(20f, rate), body = new(7f, rate);
                for (int i = 0; i < n; i++) output[i] += osc.Next(baseHz * (1f + 0.5f * drop.Next()), rate) * body.Next() * gain;
                break;
            }
        }
        Declick(output[..n], rate, 0.002f);
    }
}

public enum DrumKind { Kick, Snare, HiHat, OpenHat, Clap, Tom }
