/*
 * Synthesises the mono one-shot effects, plus one rain loop, that GameAudio looks up by name in
 * its table of makers, so each public method must keep the shape of a function from a name to a
 * clip. A method renders its layers as separate buffers, lays them on a common timeline through
 * Place or direct Mix calls, and passes the sum to Finish, which turns it into the named clip. The
 * roars share the RoarShape preset, and EagleCry also serves the takeoff sound in FlightSounds. No
 * state is held between calls, so clips can be rendered on several worker threads at once. Rain
 * departs from the pattern: it closes its own loop seam and skips Finish.
 */
using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;
using static Aquila.Game.Content.Audio.AudioKit;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// The game's sound effects, each built from voices, thuds, whooshes, crackles and chimes. All are
/// mono and finish at -12 dBFS peak or below; every random source has a fixed seed.
/// </summary>
internal static class GameEffects
{
    /// <summary>
    /// Mixes each part into one mono buffer at its start time in seconds, scaled by its gain. The
    /// buffer's length is fixed up front and not derived from the parts, so a caller that moves or
    /// lengthens a part must check that start plus length still fits: in EagleHit the cry runs from
    /// 0.04 to 0.46 s inside 0.6 s.
    /// </summary>
    private static PcmBuffer Place(float seconds, params (PcmBuffer Sound, float At, float Gain)[] parts)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        foreach (var (s, at, g) in parts) b.Mix(s, at, g);
        return b;
    }

    // ---- interface and rewards ----

    /// <summary>A soft, woody click: a short falling sine with a breath of noise on the attack.</summary>
    public static AudioClip Click(string name)
    {
        // Contour arguments alternate time and value. The pitch drops from 1500 to 850 Hz within
        // 35 ms and then holds, while the level peaks at 1.5 ms and reaches zero exactly at the 60
        // ms end, so the tone is not cut off mid-swing.
        var tone = Tone(Waveform.Sine, 0.06f, new Contour(0f, 1500f, 0.035f, 850f), new Contour(0f, 0f, 0.0015f, 1f, 0.01f, 0.35f, 0.06f, 0f));
        var tick = Sfx.Noise(NoiseColor.White, 0.012f, Adsr.Percussive(0.008f), 11, FilterType.BandPass, 2800f, 1800f, 0.9f);
        // Both layers start at time zero here, so Layer needs only gains and no offsets. The -15
        // asks for a quieter clip than the effects that leave the level out.
        return Finish(name, Sfx.Layer((tone, 1f), (tick, 0.35f)), -15f);
    }

    /// <summary>A coin tick: a tiny inharmonic metallic ping with a click.</summary>
    public static AudioClip CoinTick(string name)
    {
        var coin = new BellInstrument { Ratio = 2.76f, Index = 1.6f, HalfLife = 0.035f, Level = 0.6f };
        // RenderNote takes its pitch in hertz, unlike Chime below, which is given semitone note
        // numbers. The second ping, at 3951 Hz, lies a fifth above this one (a ratio of about 1.5)
        // and enters 4 ms later.
        var ping = coin.RenderNote(2637f, 0.01f, 1f, 21);
        var ping2 = coin.RenderNote(3951f, 0.01f, 0.5f, 22);
        var tick = Sfx.Noise(NoiseColor.White, 0.006f, Adsr.Percussive(0.004f), 23, FilterType.HighPass, 5000f, 5000f);
        // The calls run from the inside out: mix, trim, low-pass, then Finish. The level has to be
        // set last because trimming and filtering can both change the peak.
        return Finish(name, LowPass(Trim(Place(0.2f, (ping, 0f, 1f), (ping2, 0.004f, 0.5f), (tick, 0f, 0.3f)), 0.16f, 0.05f), 9000f), -13f);
    }

    /// <summary>A pleasant three-note chime rising through a major chord.</summary>
    public static AudioClip CheckpointChime(string name)
    {
        var bell = new BellInstrument { Ratio = 3.5f, Index = 1.8f, HalfLife = 0.3f, Level = 0.5f };
        // Each strike is start time, note number in semitones, and strength. Counted from 84 the
        // notes are 0, 4, 7 and 12 semitones up, a major chord whose last, softer note repeats the
        // first an octave higher.
        var b = Chime(bell, 1.6f, (0f, 84f, 0.8f), (0.09f, 88f, 0.75f), (0.18f, 91f, 0.75f), (0.27f, 96f, 0.45f));
        return Finish(name, b);
    }

    /// <summary>A quick two-note blip up a fifth with a soft bell on top.</summary>
    public static AudioClip PointBlip(string name)
    {
        // This envelope reaches zero at 0.07 s, the moment the second tone starts, so the two
        // notes meet without overlapping. Change that time and the first tone's length and the
        // second's offset must follow.
        var env = new Contour(0f, 0f, 0.004f, 1f, 0.05f, 0.5f, 0.07f, 0f);
        var first = Tone(Waveform.Triangle, 0.07f, Contour.Constant(1318.5f), env);
        // The second note starts a fifth above the first (1975.5 / 1318.5 is about 1.5) and drifts
        // up by some 30 cents to 2010 Hz. The bell at 3951 Hz is exactly its octave and starts
        // with it.
        var second = Tone(Waveform.Triangle, 0.2f, new Contour(0f, 1975.5f, 0.2f, 2010f), new Contour(0f, 0f, 0.004f, 1f, 0.08f, 0.45f, 0.2f, 0f));
        var bell = new BellInstrument { Ratio = 4f, Index = 1f, HalfLife = 0.08f, Level = 0.4f }.RenderNote(3951f, 0.01f, 1f, 31);
        return Finish(name, Trim(Place(0.36f, (first, 0f, 0.8f), (second, 0.07f, 0.8f), (bell, 0.07f, 0.35f)), 0.34f, 0.08f));
    }

    /// <summary>A sparkle: a fast rising run of bells with a glittering high shimmer.</summary>
    public static AudioClip PointSparkle(string name)
    {
        var bell = new BellInstrument { Ratio = 4f, Index = 1.1f, HalfLife = 0.12f, Level = 0.45f };
        // Six strikes 40 ms apart, each a little stronger than the one before, so the run grows
        // towards its top note, an octave above the first.
        var run = Chime(bell, 0.9f, (0f, 84f, 0.6f), (0.04f, 86f, 0.62f), (0.08f, 88f, 0.66f), (0.12f, 91f, 0.7f), (0.16f, 93f, 0.75f), (0.2f, 96f, 0.8f));
        // The shimmer peaks 0.1 s into its own curve and is placed at 0.05 s, so it is fullest at
        // 0.15 s, while the run is still climbing, and is gone by 0.75 s.
        var glitter = Crackle(0.7f, 90f, 7000f, new Contour(0f, 0f, 0.1f, 1f, 0.7f, 0f), 33, 0.01f, 2f);
        return Finish(name, Place(0.9f, (run, 0f, 1f), (glitter, 0.05f, 0.5f)));
    }

    /// <summary>A gentle egg chime: warm harmonic bells on a rising fifth and octave, with a soft halo.</summary>
    public static AudioClip EggChime(string name)
    {
        var warm = new BellInstrument { Ratio = 2f, Index = 0.9f, HalfLife = 0.45f, Level = 0.5f };
        var airy = new BellInstrument { Ratio = 4f, Index = 0.6f, HalfLife = 0.3f, Level = 0.3f };
        var notes = Chime(warm, 2.2f, (0f, 79f, 0.8f), (0.2f, 86f, 0.7f), (0.4f, 91f, 0.55f));
        // The halo doubles the second and third warm notes an octave up (86 to 98, 91 to 103),
        // each 20 ms after its partner. Retuning or retiming the warm notes means moving these as
        // well.
        var halo = Chime(airy, 2.2f, (0.22f, 98f, 0.4f), (0.42f, 103f, 0.3f));
        return Finish(name, Place(2.2f, (notes, 0f, 1f), (halo, 0f, 0.6f)), -13f);
    }

    // ---- the eagle ----

    /// <summary>The eagle's sharp cry: a high whistled call that jumps up, trills and falls away.</summary>
    internal static PcmBuffer EagleCry(float seconds, float startHz, float peakHz, float endHz, int seed, float rasp = 0.25f) => Voice(new VoiceShape
    {
        Seconds = seconds,
        Pitch = new Contour(0f, startHz, 0.07f * seconds, peakHz, seconds, endHz),
        Amp = new Contour(0f, 0f, 0.025f, 1f, 0.55f * seconds, 0.8f, seconds, 0f),
        Wave = Waveform.Triangle,
        VibratoCents = 60f, VibratoHz = 21f, Jitter = 0.012f,
        Rough = rasp, RoughHz = 70f,
        Breath = 0.25f, BreathColor = NoiseColor.White,
        Formants = [new(peakHz * 0.95f, 1.2f, 1f), new(peakHz * 1.9f, 2f, 0.3f)],
        Direct = 0.45f, LowPass = 6500f, Seed = seed,
    });

    /// <summary>The eagle is hurt: a short falling cry over a body thud and a flurry of feathers.</summary>
    public static AudioClip EagleHit(string name)
    {
        // EagleCry scales most of its curve times by the length, so the pitch peak falls at 0.07 ×
        // 0.42, about 29 ms. Its attack point stays at 25 ms, which must remain earlier than 0.55
        // × the length for the curve's times to ascend. The last argument raises the rasp from the
        // default 0.25 to 0.45.
        var cry = EagleCry(0.42f, 2500f, 3000f, 1700f, 41, 0.45f);
        var thud = Thud(0.3f, 150f, 60f, 0.05f, 0.5f, 900f, 42);
        var feathers = Crackle(0.35f, 450f, 3200f, new Contour(0f, 1f, 0.35f, 0f), 43, 0.003f);
        return Finish(name, Place(0.6f, (thud, 0f, 0.9f), (cry, 0.04f, 0.8f), (feathers, 0.02f, 0.4f)));
    }

    // ---- creatures ----

    private static VoiceShape RoarShape(float seconds, Contour pitch, Contour amp, Formant[] formants, Contour shift,
        float rough, float roughHz, float breath, float lowPass, int seed, NoiseColor color = NoiseColor.Pink) => new()
        {
            Seconds = seconds, Pitch = pitch, Amp = amp, Wave = Waveform.Saw,
            Jitter = 0.03f, Rough = rough, RoughHz = roughHz, Breath = 2f * breath, BreathColor = color,
            Formants = formants, FormantShift = shift, Direct = 0.08f, LowPass = lowPass, Seed = seed,
        };

    /// <summary>
    /// One voice makes the whole sound. The curves are in absolute seconds and end at the voice's
    /// 2.3 s; since a Contour stays flat after its last point, lengthening the voice alone would
    /// only add silence at the end. The same holds for the other roars.
    /// </summary>
    public static AudioClip LionRoar(string name)
    {
        // RoarShape supplies what the roars have in common (saw wave, jitter, a small direct
        // share) and doubles the breath argument, so the 0.7 given here reaches the voice as 1.4.
        var roar = Voice(RoarShape(2.3f,
            new Contour(0f, 95f, 0.45f, 150f, 1.2f, 120f, 2.3f, 70f),
            new Contour(0f, 0f, 0.3f, 0.8f, 0.7f, 1f, 1.5f, 0.75f, 2.3f, 0f),
            [new(380f, 1.2f, 1f), new(850f, 1.6f, 0.7f), new(1700f, 2.4f, 0.3f)],
            new Contour(0f, 0.8f, 0.6f, 1.15f, 1.6f, 1f, 2.3f, 0.8f),
            0.6f, 28f, 0.7f, 3200f, 51));
        return Finish(name, roar);
    }

    public static AudioClip DinoRoarDeep(string name)
    {
        var roar = Voice(RoarShape(2.5f,
            new Contour(0f, 50f, 0.5f, 72f, 1.4f, 60f, 2.5f, 42f),
            new Contour(0f, 0f, 0.4f, 0.9f, 1f, 1f, 1.8f, 0.7f, 2.5f, 0f),
            [new(260f, 1.1f, 1f), new(620f, 1.5f, 0.6f), new(1250f, 2.2f, 0.25f)],
            new Contour(0f, 0.85f, 0.8f, 1.1f, 2.5f, 0.8f),
            0.8f, 21f, 0.8f, 2200f, 61, NoiseColor.Brown));
        // The sine stays under the roar's own pitch, starting at 42 Hz against 50 and ending at 32
        // against 42, so it adds weight below the voice without doubling it. It lasts the same 2.5
        // s, so both fade out together.
        var rumble = Tone(Waveform.Sine, 2.5f, new Contour(0f, 42f, 1f, 48f, 2.5f, 32f), new Contour(0f, 0f, 0.5f, 1f, 1.8f, 0.6f, 2.5f, 0f));
        return Finish(name, Place(2.5f, (roar, 0f, 1f), (rumble, 0f, 0.25f)));
    }

    public static AudioClip DinoRoarBellow(string name)
    {
        var bellow = Voice(RoarShape(1.8f,
            new Contour(0f, 130f, 0.35f, 200f, 0.9f, 170f, 1.8f, 110f),
            new Contour(0f, 0f, 0.15f, 1f, 0.8f, 0.85f, 1.8f, 0f),
            [new(520f, 1.4f, 1f), new(1150f, 1.8f, 0.6f), new(2300f, 2.8f, 0.25f)],
            new Contour(0f, 0.9f, 0.5f, 1.2f, 1.8f, 0.85f),
            0.5f, 40f, 0.55f, 4000f, 71));
        // The `default` argument passes an empty Contour, meaning no formant shift curve. It is
        // not the same as a constant 1: IsEmpty is true for it and At would return 0.
        var growl = Voice(RoarShape(0.7f,
            new Contour(0f, 95f, 0.7f, 80f),
            new Contour(0f, 0f, 0.1f, 0.7f, 0.7f, 0f),
            [new(400f, 1.4f, 1f), new(900f, 2f, 0.5f)], default,
            0.9f, 24f, 0.5f, 2500f, 72));
        // The growl enters at 1.45 s, when the bellow's level curve has sunk to about 0.3, so the
        // two overlap for 0.35 s and leave no gap. It ends at 2.15 s, inside the 2.2 s buffer.
        return Finish(name, Place(2.2f, (bellow, 0f, 1f), (growl, 1.45f, 0.7f)));
    }

    public static AudioClip DragonGrowl(string name)
    {
        // The pitch moves only between 54 and 66 Hz, so the 17 Hz roughness and the swelling level
        // carry the sound more than any melody. The top formant at 1500 Hz sits just under the
        // 1600 Hz low-pass; raise the two together or the formant is filtered away.
        var growl = Voice(RoarShape(1.7f,
            new Contour(0f, 58f, 0.6f, 66f, 1.7f, 54f),
            new Contour(0f, 0f, 0.35f, 0.8f, 0.9f, 1f, 1.3f, 0.7f, 1.7f, 0f),
            [new(320f, 1.3f, 1f), new(750f, 2f, 0.5f), new(1500f, 3f, 0.15f)],
            new Contour(0f, 0.9f, 0.9f, 1.1f, 1.7f, 0.85f),
            0.85f, 17f, 0.5f, 1600f, 81, NoiseColor.Brown));
        return Finish(name, growl);
    }

    /// <summary>The dragon's idle call: a lower, rougher relative of the eagle's cry, twice.</summary>
    public static AudioClip DragonScreech(string name)
    {
        // Pitch and level times follow the length, so the shorter second call peaks sooner (0.12 ×
        // 0.6 = 72 ms against 108 ms). The 40 ms attack is fixed and must come before 0.6 × the
        // length, which rules out calls shorter than about 67 ms.
        VoiceShape Call(float seconds, int seed) => new()
        {
            Seconds = seconds,
            Pitch = new Contour(0f, 1250f, 0.12f * seconds, 1800f, seconds, 980f),
            Amp = new Contour(0f, 0f, 0.04f, 1f, 0.6f * seconds, 0.75f, seconds, 0f),
            Wave = Waveform.Saw, VibratoCents = 40f, VibratoHz = 14f, Jitter = 0.02f,
            Rough = 0.5f, RoughHz = 45f, Breath = 0.3f,
            Formants = [new(1600f, 1.5f, 1f), new(3200f, 2.5f, 0.3f)],
            Direct = 0.15f, LowPass = 4800f, Seed = seed,
        };
        // The first call ends at 0.9 s and the second starts at 1.0 s, leaving a short breath
        // between them. The differing seeds keep the second from repeating the first one's random
        // detail.
        return Finish(name, Place(1.65f, (Voice(Call(0.9f, 91)), 0f, 1f), (Voice(Call(0.6f, 92)), 1.0f, 0.75f)));
    }

    public static AudioClip DinosaurDeath(string name)
    {
        var roar = Voice(RoarShape(2.4f,
            new Contour(0f, 120f, 0.3f, 135f, 1.2f, 80f, 2.4f, 38f),
            new Contour(0f, 0f, 0.15f, 1f, 0.9f, 0.75f, 1.8f, 0.4f, 2.4f, 0f),
            [new(300f, 1.2f, 1f), new(700f, 1.8f, 0.6f), new(1400f, 2.5f, 0.25f)],
            new Contour(0f, 1.1f, 2.4f, 0.7f),
            0.65f, 20f, 0.6f, 2500f, 101, NoiseColor.Brown));
        var fall = Thud(0.6f, 70f, 30f, 0.15f, 0.5f, 500f, 102);
        // The body lands at 2.0 s, while the roar is still fading at roughly a quarter of its
        // level, so the last of the voice covers the impact. The thud ends at 2.6 s of the 2.7 s.
        return Finish(name, Place(2.7f, (roar, 0f, 1f), (fall, 2.0f, 0.5f)));
    }

    public static AudioClip DragonHurt(string name)
    {
        // The roar preset made short: the pitch leaps from 170 to 240 Hz in 80 ms and then falls,
        // which reads as a yelp where the slow rises of the full roars do not. The blow leads it
        // by 20 ms, so the cry sounds like a reaction.
        var cry = Voice(RoarShape(0.8f,
            new Contour(0f, 170f, 0.08f, 240f, 0.8f, 110f),
            new Contour(0f, 0f, 0.03f, 1f, 0.3f, 0.7f, 0.8f, 0f),
            [new(600f, 1.5f, 1f), new(1300f, 2f, 0.55f), new(2600f, 3f, 0.2f)],
            new Contour(0f, 1.1f, 0.8f, 0.8f),
            0.6f, 30f, 0.5f, 3500f, 111));
        var hit = Thud(0.3f, 120f, 50f, 0.05f, 0.6f, 900f, 112);
        return Finish(name, Place(0.9f, (hit, 0f, 0.8f), (cry, 0.02f, 1f)));
    }

    public static AudioClip EnemyHurt(string name)
    {
        var hit = Thud(0.25f, 160f, 70f, 0.04f, 0.7f, 1500f, 121);
        var slap = Sfx.Noise(NoiseColor.White, 0.03f, Adsr.Percussive(0.02f), 122, FilterType.BandPass, 1800f, 1200f, 1f);
        var oof = Voice(new VoiceShape
        {
            Seconds = 0.22f, Pitch = new Contour(0f, 230f, 0.22f, 160f),
            Amp = new Contour(0f, 0f, 0.02f, 1f, 0.1f, 0.6f, 0.22f, 0f),
            Breath = 0.4f, Rough = 0.3f, RoughHz = 40f,
            Formants = [new(500f, 2f, 1f), new(900f, 2.5f, 0.5f)], LowPass = 3000f, Seed = 123,
        });
        // Blow and slap start together and the slap is over at 30 ms, just as the voice begins, so
        // the sharp attack and the grunt do not mask each other.
        return Finish(name, Place(0.36f, (hit, 0f, 0.8f), (slap, 0f, 0.4f), (oof, 0.03f, 0.9f)));
    }

    /// <summary>A creature's death: a long falling groan, then the body hits the ground.</summary>
    public static AudioClip EnemyDeathGroan(string name)
    {
        var groan = Voice(new VoiceShape
        {
            Seconds = 1f, Pitch = new Contour(0f, 210f, 0.15f, 230f, 1f, 70f),
            Amp = new Contour(0f, 0f, 0.05f, 1f, 0.5f, 0.7f, 1f, 0f),
            Rough = 0.4f, RoughHz = 25f, Breath = 0.3f, Jitter = 0.02f,
            Formants = [new(550f, 2f, 1f), new(1000f, 2.5f, 0.6f), new(2400f, 4f, 0.2f)],
            FormantShift = new Contour(0f, 1f, 1f, 0.7f), LowPass = 3500f, Seed = 131,
        });
        var fall = Thud(0.4f, 100f, 45f, 0.08f, 0.5f, 700f, 132);
        // The thud lands at 0.85 s, when the groan's level curve is down to about 0.2, so the fall
        // is heard clearly but still joined to the voice. It ends at 1.25 s of the 1.3 s.
        return Finish(name, Place(1.3f, (groan, 0f, 1f), (fall, 0.85f, 0.8f)));
    }

    /// <summary>A smaller foe vanishing: a short falling squeal and a puff of air.</summary>
    public static AudioClip EnemyDeathPoof(string name)
    {
        var squeal = Voice(new VoiceShape
        {
            Seconds = 0.35f, Pitch = new Contour(0f, 600f, 0.06f, 900f, 0.35f, 250f),
            Amp = new Contour(0f, 0f, 0.02f, 1f, 0.2f, 0.7f, 0.35f, 0f),
            Wave = Waveform.Triangle, Rough = 0.2f, RoughHz = 50f, Breath = 0.2f,
            Formants = [new(1000f, 2f, 1f), new(2200f, 3f, 0.4f)], Direct = 0.3f, LowPass = 5000f, Seed = 141,
        });
        var poof = Whoosh(0.5f, new Contour(0f, 2000f, 0.5f, 300f), new Contour(0f, 0f, 0.02f, 1f, 0.5f, 0f), 0.7f, 142);
        // The puff starts 0.1 s before the squeal ends and peaks 20 ms later, so one turns into
        // the other without a pause.
        return Finish(name, Place(0.8f, (squeal, 0f, 0.9f), (poof, 0.25f, 1f)));
    }

    public static AudioClip DogBark(string name)
    {
        // The factor scales all three pitch points but leaves the formants alone, so the second
        // bark at 0.93 (peak about 521 Hz instead of 560) sounds like the same dog at a lower
        // pitch, not a larger one.
        PcmBuffer Bark(float pitch, int seed) => Voice(new VoiceShape
        {
            Seconds = 0.18f, Pitch = new Contour(0f, 480f * pitch, 0.03f, 560f * pitch, 0.18f, 330f * pitch),
            Amp = new Contour(0f, 0f, 0.008f, 1f, 0.06f, 0.7f, 0.18f, 0f),
            Rough = 0.35f, RoughHz = 50f, Breath = 0.35f, BreathColor = NoiseColor.White, Jitter = 0.02f,
            Formants = [new(700f, 2.5f, 1f), new(1500f, 3f, 0.6f), new(2700f, 4f, 0.25f)], LowPass = 4500f, Seed = seed,
        });
        return Finish(name, Place(0.56f, (Bark(1f, 151), 0f, 1f), (Bark(0.93f, 152), 0.32f, 0.9f)));
    }

    public static AudioClip MonkeyChatter(string name)
    {
        // An open syllable arches up to 1050 Hz and back with three formants; a closed one only
        // rises, from 420 to 600 Hz, with two lower formants. Both last 0.11 s, less than the 0.12
        // and 0.14 s between starts below, so syllables never overlap.
        PcmBuffer Syllable(bool open, float pitch, int seed) => Voice(new VoiceShape
        {
            Seconds = 0.11f,
            Pitch = open ? new Contour(0f, 750f * pitch, 0.04f, 1050f * pitch, 0.11f, 850f * pitch) : new Contour(0f, 420f * pitch, 0.11f, 600f * pitch),
            Amp = new Contour(0f, 0f, 0.015f, 1f, 0.06f, 0.7f, 0.11f, 0f),
            Wave = Waveform.Triangle, Breath = 0.15f, Rough = 0.15f, RoughHz = 60f, Direct = 0.25f,
            Formants = open ? [new(900f, 2f, 1f), new(1400f, 2.5f, 0.6f), new(2600f, 4f, 0.2f)] : [new(350f, 2f, 1f), new(900f, 3f, 0.4f)],
            LowPass = 5000f, Seed = seed,
        });
        var b = PcmBuffer.Seconds(1.05f, 1, Rate);
        float[] hoo = [0f, 0.14f, 0.28f];
        float[] ah = [0.5f, 0.62f, 0.74f, 0.86f];
        // The closed calls climb in pitch (1, 1.06, 1.12) and the open ones below fall (1.05 down
        // to 0.93), giving the phrase a rise and a release. Seeds count up from 161 here and from
        // 171 there, so more than ten closed calls would begin to reuse the open ones' seeds.
        for (int i = 0; i < hoo.Length; i++) b.Mix(Syllable(false, 1f + 0.06f * i, 161 + i), hoo[i], 0.75f);
        for (int i = 0; i < ah.Length; i++) b.Mix(Syllable(true, 1.05f - 0.04f * i, 171 + i), ah[i], 1f);
        return Finish(name, b);
    }

    /// <summary>A troll's throw: a grunt of effort and the whoosh of what it hurls.</summary>
    public static AudioClip TrollAttack(string name)
    {
        var grunt = Voice(new VoiceShape
        {
            Seconds = 0.4f, Pitch = new Contour(0f, 140f, 0.1f, 150f, 0.4f, 95f),
            Amp = new Contour(0f, 0f, 0.03f, 1f, 0.2f, 0.8f, 0.4f, 0f),
            Rough = 0.5f, RoughHz = 35f, Breath = 0.4f, Jitter = 0.02f,
            Formants = [new(650f, 2f, 1f), new(1100f, 2.5f, 0.6f), new(2500f, 4f, 0.15f)], LowPass = 3000f, Seed = 181,
        });
        var swing = Whoosh(0.45f, new Contour(0f, 250f, 0.2f, 900f, 0.45f, 300f), new Contour(0f, 0f, 0.15f, 1f, 0.45f, 0f), 1.2f, 182);
        // The swing begins halfway through the grunt and peaks at 0.35 s, as the voice dies away,
        // so the effort is heard before the throw.
        return Finish(name, Place(0.75f, (grunt, 0f, 1f), (swing, 0.2f, 0.9f)));
    }

    /// <summary>Buffalo: two snorts, then a stampede of hooves over rumbling dust.</summary>
    public static AudioClip BuffaloStampede(string name)
    {
        var b = PcmBuffer.Seconds(2.1f, 1, Rate);
        var snortEnv = new Contour(0f, 0f, 0.01f, 1f, 0.05f, 0.8f, 0.18f, 0f);
        b.Mix(Whoosh(0.18f, new Contour(0f, 1100f, 0.18f, 700f), snortEnv, 1.3f, 191, NoiseColor.White), 0f, 0.7f);
        // The shared envelope is already zero at 0.18 s, so the last 20 ms of this slightly longer
        // snort are silent.
        b.Mix(Whoosh(0.2f, new Contour(0f, 1000f, 0.2f, 600f), snortEnv, 1.3f, 192, NoiseColor.White), 0.22f, 0.9f);
        var rng = new SynthRandom(193);
        float t = 0.45f;
        // Hooves start at 0.45 s, and none starts at 1.95 s or later; each lasts 0.15 s, so the
        // last one still fits the 2.1 s buffer. The gaps are 0.11 to 0.16 s, drawn from the fixed
        // seed, so the uneven gallop is the same on every render.
        for (int k = 0; t < 1.95f; k++)
        {
            // Half a sine across the 1.5 s of the stampede: gain is 0.35 at the start, 0.9 at 1.2
            // s and back near 0.35 at the end. The 0.45 and 1.5 must match the loop's start and
            // span, or the sine turns negative and hooves drop out.
            float swell = MathF.Sin(MathF.PI * (t - 0.45f) / 1.5f);
            b.Mix(Thud(0.15f, 130f + 30f * (k % 3), 60f, 0.03f, 0.5f, 800f, 200 + k), t, 0.35f + 0.55f * swell);
            t += 0.11f + 0.05f * rng.NextFloat();
        }
        var dust = Sfx.Noise(NoiseColor.Pink, 1.6f, new Adsr(0.4f, 0.5f, 0.6f, 0.6f), 194, FilterType.LowPass, 300f, 300f);
        b.Mix(dust, 0.45f, 0.5f);
        return Finish(name, b);
    }

    public static AudioClip Chewing(string name)
    {
        var b = PcmBuffer.Seconds(1.05f, 1, Rate);
        float[] chomps = [0f, 0.3f, 0.58f, 0.88f];
        for (int k = 0; k < chomps.Length; k++)
        {
            var crunch = Crackle(0.09f, 900f, 2600f, new Contour(0f, 1f, 0.09f, 0f), 210 + k, 0.002f, 0.8f);
            var squish = Sfx.Noise(NoiseColor.Pink, 0.12f, new Adsr(0.005f, 0.05f, 0.3f, 0.05f), 220 + k, FilterType.LowPass, 700f, 300f);
            var jaw = Thud(0.08f, 180f, 110f, 0.02f, 0.2f, 900f, 230 + k);
            // Each chomp is a tenth weaker than the first, so the four scale by 1, 0.9, 0.8 and
            // 0.7. The squish trails its crunch by 20 ms, as if the bite gives way after it
            // breaks.
            float g = 1f - 0.1f * k;
            b.Mix(crunch, chomps[k], 0.8f * g).Mix(squish, chomps[k] + 0.02f, 0.6f * g).Mix(jaw, chomps[k], 0.5f * g);
        }
        return Finish(name, b, -13f);
    }

    public static AudioClip Footsteps(string name)
    {
        var b = PcmBuffer.Seconds(1.55f, 1, Rate);
        for (int k = 0; k < 4; k++)
        {
            float at = 0.42f * k;
            // Even and odd steps start from 110 and 100 Hz, which tells a left foot from a right.
            // The fourth step begins at 1.26 s and ends at 1.51 s, so another step or a wider
            // spacing needs a longer buffer.
            b.Mix(Thud(0.25f, k % 2 == 0 ? 110f : 100f, 60f, 0.045f, 0.45f, 600f, 240 + k), at, 1f);
            b.Mix(Crackle(0.08f, 500f, 1800f, new Contour(0f, 1f, 0.08f, 0f), 250 + k), at + 0.01f, 0.35f);
        }
        return Finish(name, b);
    }

    // ---- fire ----

    public static AudioClip Fireball(string name)
    {
        // The level peaks at 60 ms but the brightness only at 0.25 s, so the ball bursts out dark
        // and then flares. The three layers all last 1 s and start together, hence the zero
        // offsets.
        var whoosh = Whoosh(1f, new Contour(0f, 300f, 0.25f, 1400f, 1f, 500f), new Contour(0f, 0f, 0.06f, 1f, 0.45f, 0.7f, 1f, 0f), 0.6f, 261);
        var crackle = Crackle(1f, 60f, 2500f, new Contour(0f, 0f, 0.1f, 1f, 1f, 0f), 262);
        var rumble = Sfx.Noise(NoiseColor.Pink, 1f, new Adsr(0.05f, 0.5f, 0.5f, 0.4f), 263, FilterType.LowPass, 200f, 200f);
        return Finish(name, Place(1f, (whoosh, 0f, 1f), (crackle, 0f, 0.8f), (rumble, 0f, 0.15f)));
    }

    /// <summary>A big burst of dragon fire: a deep whump, a roaring blast that opens and darkens, dense crackle.</summary>
    public static AudioClip FireBurst(string name)
    {
        var whump = Thud(0.5f, 90f, 40f, 0.15f, 0.6f, 500f, 271);
        // The blast opens from 300 to 2200 Hz in 0.15 s and then darkens slowly to 500 Hz. It is
        // placed 20 ms late, so the thud's attack is heard first.
        var blast = Whoosh(2.2f, new Contour(0f, 300f, 0.15f, 2200f, 0.8f, 1500f, 2.2f, 500f),
            new Contour(0f, 0f, 0.05f, 1f, 0.8f, 0.8f, 2.2f, 0f), 0.5f, 272);
        var body = Sfx.Noise(NoiseColor.Pink, 2.2f, new Adsr(0.05f, 0.6f, 0.6f, 1.2f), 273, FilterType.LowPass, 400f, 250f);
        var roar = Tone(Waveform.Sine, 2.2f, new Contour(0f, 55f, 2.2f, 40f), new Contour(0f, 0f, 0.1f, 1f, 1.2f, 0.6f, 2.2f, 0f));
        var crackle = Crackle(2.2f, 100f, 2000f, new Contour(0f, 0f, 0.2f, 1f, 1.5f, 0.6f, 2.2f, 0f), 274);
        return Finish(name, Place(2.2f, (whump, 0f, 0.5f), (blast, 0.02f, 1f), (body, 0f, 0.2f), (roar, 0f, 0.1f), (crackle, 0f, 0.7f)));
    }

    /// <summary>A pterosaur passing: two heavy wing beats and a rough shriek.</summary>
    public static AudioClip FlyingShriek(string name)
    {
        // Both beats share one shape and differ only in seed; the second is also mixed a little
        // softer. The shriek enters at 0.2 s, between the two beats' peaks at 0.05 and 0.5 s.
        PcmBuffer Beat(int seed) => Whoosh(0.3f, new Contour(0f, 250f, 0.1f, 500f, 0.3f, 200f), new Contour(0f, 0f, 0.05f, 1f, 0.3f, 0f), 0.8f, seed, NoiseColor.Brown);
        var shriek = Voice(new VoiceShape
        {
            Seconds = 0.8f, Pitch = new Contour(0f, 1100f, 0.15f, 1600f, 0.8f, 850f),
            Amp = new Contour(0f, 0f, 0.05f, 1f, 0.5f, 0.8f, 0.8f, 0f),
            Rough = 0.45f, RoughHz = 38f, VibratoCents = 30f, VibratoHz = 9f, Breath = 0.25f,
            Formants = [new(1400f, 1.6f, 1f), new(2600f, 2.5f, 0.4f)], Direct = 0.2f, LowPass = 5000f, Seed = 281,
        });
        return Finish(name, Place(1.2f, (Beat(282), 0f, 0.9f), (Beat(283), 0.45f, 0.8f), (shriek, 0.2f, 0.8f)));
    }

    // ---- weather ----

    /// <summary>
    /// Rain: a soft hiss, patter and single drops, made into a seamless 8 s loop. The hiss swells
    /// at periods that divide the loop, so the level lines up across the seam too.
    /// </summary>
    public static AudioClip Rain(string name)
    {
        // Every layer is rendered for Loop + Fade, 9 s; the extra second is the material the
        // crossfade at the seam uses up. A layer of only Loop seconds would drop out during that
        // crossfade.
        const float Loop = 8f, Fade = 1f;
        // The envelope has no attack, decay or release and full sustain, so the hiss keeps an even
        // level and the slow swell below is the only thing that shapes it.
        var hiss = Sfx.Noise(NoiseColor.Pink, Loop + Fade, new Adsr(0f, 0f, 1f, 0f), 291);
        // The results of the two filter calls are not used, because they change the buffer in
        // place.
        HighPass(hiss, 500f);
        LowPass(hiss, 6500f);
        var d = hiss.Data;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // Periods of 4 s and 8/3 s fit the 8 s loop two and three times, so the gain at t
            // equals the gain at t + 8. The 4 is a literal: a Loop that is not a multiple of 4
            // would break the match. The gain stays within 0.82 and 1.18.
            d[i] *= 1f + 0.12f * MathF.Sin(2f * MathF.PI * t / 4f) + 0.06f * MathF.Sin(2f * MathF.PI * t / (Loop / 3f) + 1f);
        }
        var patter = Crackle(Loop + Fade, 140f, 1200f, Contour.Constant(1f), 292, 0.006f, 0.8f);
        var drops = PcmBuffer.Seconds(Loop + Fade, 1, Rate);
        var rng = new SynthRandom(293);
        // Thirty drops per second over 9 s, 270 in all, so the density stays the same if the loop
        // length changes.
        int count = (int)(30 * (Loop + Fade));
        for (int k = 0; k < count; k++)
        {
            // The draws come in a fixed order (time, pitch, decay, then gain at the mix), so
            // adding, removing or moving one changes every later drop.
            float at = rng.NextFloat() * (Loop + Fade - 0.05f);
            float hz = rng.Range(1800f, 4500f), decay = rng.Range(0.006f, 0.015f);
            // The drop lasts four times its decay: with 0.01 s it falls to 0.3 at 10 ms and to
            // zero at 40 ms, while its pitch rises by 15 percent. The shortest decay, 6 ms, still
            // lies after the 1 ms attack point, so the curve's times ascend.
            var drop = Tone(Waveform.Sine, decay * 4f, new Contour(0f, hz, decay * 4f, hz * 1.15f), new Contour(0f, 0f, 0.001f, 1f, decay, 0.3f, decay * 4f, 0f));
            drops.Mix(drop, at, rng.Range(0.1f, 0.5f));
        }
        var b = Place(Loop + Fade, (hiss, 0f, 1f), (patter, 0f, 0.5f), (drops, 0f, 0.12f));
        // The offset is removed and the seam closed before ToClip sets the level, so the -14
        // applies to the finished loop. The wind loop in FlightSounds ends with the same three
        // calls.
        b.RemoveDc();
        b.MakeSeamlessLoop(Fade);
        return b.ToClip(name, -14f);
    }
}
