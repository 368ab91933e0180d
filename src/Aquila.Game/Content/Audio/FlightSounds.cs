using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;
using static Aquila.Game.Content.Audio.AudioKit;

namespace Aquila.Game.Content.Audio;

/// <summary>The sounds of the eagle's body in flight and on the ground: wind, wing beats, landings, steps.</summary>
internal static class FlightSounds
{
    private static PcmBuffer Place(float seconds, params (PcmBuffer Sound, float At, float Gain)[] parts)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        foreach (var (s, at, g) in parts) b.Mix(s, at, g);
        return b;
    }

    /// <summary>
    /// Airy wind: a low body, a brighter band of moving air and a faint whistle, all swelling with a
    /// gust curve whose periods divide the 6 s loop, so the crossfaded seam is invisible. The game
    /// raises its volume and pitch with speed.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Wind(string name)
    {
        const float Loop = 6f, Fade = 1f;
        var b = PcmBuffer.Seconds(Loop + Fade, 1, Rate);
        var d = b.Data;
        var deep = new NoiseSource(NoiseColor.Brown, 301);
        var pink = new NoiseGenerator(NoiseColor.Pink, 302);
        var white = new NoiseGenerator(NoiseColor.White, 303);
        var body = new Biquad(FilterType.BandPass, 400f, 0.7f, Rate);
        var air = new Biquad(FilterType.BandPass, 1500f, 1.2f, Rate);
        var whistle = new Biquad(FilterType.BandPass, 1000f, 12f, Rate);
        float gust = 0.5f;
        const float W = 2f * MathF.PI / Loop;
        for (int i = 0; i < d.Length; i++)
        {
            if ((i & 31) == 0)
            {
                float t = i / (float)Rate;
                gust = 0.55f + 0.25f * MathF.Sin(W * t) + 0.12f * MathF.Sin(2f * W * t + 1.3f) + 0.08f * MathF.Sin(3f * W * t + 0.4f);
                body.Set(FilterType.BandPass, 250f + 500f * gust, 0.7f, Rate);
                air.Set(FilterType.BandPass, 1200f + 1200f * gust, 1.2f, Rate);
                whistle.Set(FilterType.BandPass, 900f + 400f * gust, 12f, Rate);
            }
            d[i] = body.Process(deep.Next()) * (0.6f + 0.4f * gust) * 2f
                 + air.Process(pink.Next()) * 0.5f * gust * gust
                 + whistle.Process(white.Next()) * 0.35f * gust;
        }
        b.RemoveDc();
        b.MakeSeamlessLoop(Fade);
        return b.ToClip(name, -12f);
    }

    /// <summary>One wing beat: a rounded whoosh of air with a soft low "whup".</summary>
    internal static PcmBuffer WingBeat(float size, int seed)
    {
        var whoosh = Whoosh(0.32f * size, new Contour(0f, 220f / size, 0.08f * size, 520f / size, 0.32f * size, 260f / size),
            new Contour(0f, 0f, 0.05f * size, 1f, 0.14f * size, 0.55f, 0.32f * size, 0f), 0.7f, seed);
        var whup = Thud(0.15f * size, 90f / size, 55f / size, 0.03f * size, 0.2f, 500f, seed + 1);
        return Place(0.34f * size, (whoosh, 0f, 1f), (whup, 0.03f * size, 0.2f));
    }

    public static AudioClip Flap(string name) => Finish(name, WingBeat(1f, 311));

    /// <summary>Air braking: outspread feathers fluttering fast over a swelling rush of air.</summary>
    public static AudioClip Flare(string name)
    {
        var rush = Whoosh(0.85f, new Contour(0f, 500f, 0.4f, 800f, 0.85f, 400f), new Contour(0f, 0f, 0.12f, 1f, 0.5f, 0.8f, 0.85f, 0f), 0.9f, 321);
        var d = rush.Data;
        float phase = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            phase += Curve.Lerp(28f, 18f, t / 0.85f) / Rate;
            float s = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * phase);
            d[i] *= 0.35f + 0.65f * s * s;
        }
        var low = Sfx.Noise(NoiseColor.Pink, 0.85f, new Adsr(0.1f, 0.3f, 0.5f, 0.3f), 322, FilterType.LowPass, 250f, 150f);
        return Finish(name, Place(0.85f, (rush, 0f, 1f), (low, 0f, 0.2f)));
    }

    /// <summary>A dive: air rising in pitch and force, with a thin whistle climbing above it.</summary>
    public static AudioClip Dive(string name)
    {
        var amp = new Contour(0f, 0f, 1.2f, 1f, 1.45f, 0.9f, 1.6f, 0f);
        var air = Whoosh(1.6f, new Contour(0f, 450f, 1.6f, 2600f), amp, 1.6f, 331);
        var body = Whoosh(1.6f, new Contour(0f, 200f, 1.6f, 600f), amp, 0.7f, 332, NoiseColor.Brown);
        var whistle = Tone(Waveform.Sine, 1.6f, new Contour(0f, 850f, 1.6f, 1900f), new Contour(0f, 0f, 1.2f, 1f, 1.45f, 0.8f, 1.6f, 0f), 8f, 5f);
        return Finish(name, Place(1.6f, (air, 0f, 1f), (body, 0f, 0.7f), (whistle, 0f, 0.04f)));
    }

    /// <summary>Takeoff: three quickening wing beats and the eagle's cry.</summary>
    public static AudioClip Takeoff(string name)
    {
        var cry = GameEffects.EagleCry(0.6f, 2300f, 2800f, 1900f, 341);
        return Finish(name, Place(1.1f,
            (WingBeat(1.15f, 342), 0f, 1f), (WingBeat(1f, 344), 0.3f, 0.9f), (WingBeat(0.9f, 346), 0.55f, 0.8f),
            (cry, 0.32f, 0.35f)));
    }

    /// <summary>Landing: a braking beat, a soft thump of talons and a rustle of settling feathers.</summary>
    public static AudioClip Landing(string name)
    {
        var thump = Thud(0.35f, 130f, 65f, 0.06f, 0.4f, 700f, 351);
        var rustle = Crackle(0.5f, 350f, 3200f, new Contour(0f, 0f, 0.02f, 1f, 0.5f, 0f), 352, 0.003f);
        var hush = Sfx.Noise(NoiseColor.Pink, 0.45f, new Adsr(0.01f, 0.2f, 0.3f, 0.2f), 353, FilterType.HighPass, 2500f, 2500f);
        return Finish(name, Place(0.75f, (WingBeat(0.8f, 354), 0f, 0.5f), (thump, 0.12f, 1f), (rustle, 0.13f, 0.5f), (hush, 0.14f, 0.3f)));
    }

    /// <summary>A crash: a heavy body thud, then a tumble of smaller knocks, debris and scraping.</summary>
    public static AudioClip Crash(string name)
    {
        var b = PcmBuffer.Seconds(1.3f, 1, Rate);
        b.Mix(Thud(0.7f, 100f, 45f, 0.14f, 0.7f, 500f, 361), 0f, 1f);
        float[] at = [0.28f, 0.47f, 0.62f, 0.73f];
        float[] gain = [0.6f, 0.45f, 0.35f, 0.25f];
        for (int k = 0; k < at.Length; k++) b.Mix(Thud(0.2f, 120f + 15f * k, 60f, 0.04f, 0.6f, 900f, 362 + k), at[k], gain[k]);
        b.Mix(Crackle(1.1f, 250f, 1500f, new Contour(0f, 1f, 1.1f, 0f), 370), 0f, 0.4f);
        b.Mix(Whoosh(0.6f, new Contour(0f, 1500f, 0.6f, 600f), new Contour(0f, 0f, 0.05f, 1f, 0.6f, 0f), 1.5f, 371, NoiseColor.White), 0.25f, 0.35f);
        return Finish(name, b);
    }

    /// <summary>A pair of soft steps: a light tap and a brush of grass each.</summary>
    public static AudioClip Walk(string name)
    {
        var b = PcmBuffer.Seconds(0.45f, 1, Rate);
        for (int k = 0; k < 2; k++)
        {
            b.Mix(Thud(0.12f, 150f - 10f * k, 90f, 0.02f, 0.5f, 1200f, 381 + k), 0.28f * k, 0.6f);
            b.Mix(Sfx.Noise(NoiseColor.Pink, 0.07f, Adsr.Percussive(0.05f), 383 + k, FilterType.HighPass, 2000f, 2000f), 0.28f * k + 0.005f, 0.5f);
        }
        return Finish(name, b, -15f);
    }

    /// <summary>A small hop: a quick upward whoosh off a scuff of the feet.</summary>
    public static AudioClip Jump(string name)
    {
        var whoosh = Whoosh(0.3f, new Contour(0f, 350f, 0.3f, 1200f), new Contour(0f, 0f, 0.03f, 1f, 0.3f, 0f), 0.9f, 391);
        var scuff = Thud(0.1f, 140f, 90f, 0.015f, 0.5f, 1500f, 392);
        return Finish(name, Place(0.32f, (whoosh, 0f, 1f), (scuff, 0f, 0.3f)), -14f);
    }

    /// <summary>A run-out on the ground: feet and feathers scraping over grass and grit, dying away.</summary>
    public static AudioClip Skid(string name)
    {
        var fade = new Contour(0f, 0f, 0.04f, 1f, 0.5f, 0.6f, 0.95f, 0f);
        var scrape = Whoosh(0.95f, new Contour(0f, 900f, 0.95f, 500f), fade, 1.1f, 401, NoiseColor.Pink);
        var grit = Crackle(0.95f, 180f, 2200f, fade, 402, 0.003f);
        var thump = Thud(0.2f, 120f, 70f, 0.04f, 0.4f, 700f, 403);
        return Finish(name, Place(1f, (thump, 0f, 0.6f), (scrape, 0.02f, 0.8f), (grit, 0.02f, 0.45f)), -14f);
    }

    /// <summary>A tumble: a body thud, a few rolling knocks and feathers brushing the ground, softer than a crash.</summary>
    public static AudioClip Tumble(string name)
    {
        var b = PcmBuffer.Seconds(1.1f, 1, Rate);
        b.Mix(Thud(0.45f, 115f, 55f, 0.09f, 0.5f, 600f, 411), 0f, 0.9f);
        float[] at = [0.22f, 0.41f, 0.58f];
        for (int k = 0; k < at.Length; k++) b.Mix(Thud(0.18f, 135f + 10f * k, 70f, 0.035f, 0.5f, 900f, 412 + k), at[k], 0.55f - 0.12f * k);
        b.Mix(Whoosh(0.9f, new Contour(0f, 700f, 0.9f, 400f), new Contour(0f, 0f, 0.05f, 1f, 0.9f, 0f), 1f, 416), 0.05f, 0.35f);
        b.Mix(Crackle(0.9f, 120f, 2800f, new Contour(0f, 1f, 0.9f, 0f), 417, 0.003f), 0.05f, 0.3f);
        return Finish(name, b, -13f);
    }

    /// <summary>
    /// The variometer: a soft, rounded beep on a 0.5 s loop (the beep straddles the loop point, and
    /// the tone has a whole number of cycles in the loop, so it joins seamlessly). The game raises
    /// its pitch with the climb, which also quickens the beeps, as a glider pilot's vario does.
    /// </summary>
    public static AudioClip Vario(string name)
    {
        const float Loop = 0.5f, Hz = 720f, Beep = 0.11f;
        var b = PcmBuffer.Seconds(Loop, 1, Rate);
        var d = b.Data;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // Distance to the loop point, either side: a raised-cosine beep centred on it.
            float fromSeam = MathF.Min(t, Loop - t);
            float env = fromSeam < Beep ? 0.5f + 0.5f * MathF.Cos(MathF.PI * fromSeam / Beep) : 0f;
            float w = 2f * MathF.PI * Hz * t;
            d[i] = (MathF.Sin(w) + 0.18f * MathF.Sin(2f * w) + 0.05f * MathF.Sin(3f * w)) * env;
        }
        b.RemoveDc();
        return b.ToClip(name, -18f);
    }
}
