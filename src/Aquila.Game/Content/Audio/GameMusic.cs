/*
 * Composes six pieces of music as note data and turns each into a playable clip through the synth.
 * Each theme's public method passes a score to Render: the score holds two songs, a 32-beat
 * accompaniment and a melody two or three times as long, and Render loops the first under the
 * second. The two jingles at the end skip the score, fill a single song and go through Jingle,
 * which cuts and fades it. Chord text goes through Progression, whose start beats place the
 * accompaniment notes. The class keeps no state, so every call composes and renders again.
 */
using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// The game's music: four looping themes and two jingles, composed here and rendered by the synth.
/// A theme is two stems rendered in parallel: the accompaniment (pads, bass, arpeggios, drums), one
/// eight-bar progression rendered once as a seamless loop and repeated, and the melody written out
/// over the whole piece so it develops while the harmony cycles. Tempos are chosen so a beat is a
/// whole number of samples at 44.1 kHz, so the repeated stem lines up with the melody exactly.
/// </summary>
internal static class GameMusic
{
    /// <summary>
    /// One chord and its place in the piece, with start and length in beats. It need not fill a
    /// whole musical bar: the menu's eighth bar is two entries of two beats each, so an index into
    /// the list counts chords, not bars.
    /// </summary>
    private readonly record struct Bar(ChordSymbol Chord, float Start, float Length);

    /// <summary>"Em:4 C:4 Am:2 B7:2" into chords with their start beats.</summary>
    private static List<Bar> Progression(string text)
    {
        var list = new List<Bar>();
        float beat = 0f;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the colon separates name from length, so a slash chord such as D/F#:4 stays
            // whole. A token without a colon fails on the next line with an index error.
            var parts = token.Split(':');
            // The invariant culture keeps the point as the decimal mark. Under a culture that
            // groups digits with points, such as German, the 2.5 in Am:2.5 would be read as 25.
            float len = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new Bar(Score.Chord(parts[0]), beat, len));
            // Starts are running sums, so lengths of 4, 4, 2 and 2 give starts of 0, 4, 8 and 10.
            // Changing one length moves every later chord.
            beat += len;
        }
        return list;
    }

    // ---- the palette ----

    private static ToneInstrument WarmPad(float cutoff = 1200f, float level = 0.3f) => new()
    {
        Waveform = Waveform.Saw, Unison = 3, DetuneCents = 11f,
        Envelope = new Adsr(0.9f, 1f, 0.8f, 1.6f),
        Cutoff = cutoff, Resonance = 0.6f, FilterEnvelope = 1.4f,
        VibratoCents = 5f, VibratoRate = 4f, VibratoDelay = 1f, Level = level,
    };

    /// <summary>
    /// A thinner partner to the warm pad: two detuned triangle voices with a quicker attack, so the
    /// chord is heard while the slower saw pad is still swelling.
    /// </summary>
    private static ToneInstrument GlassPad() => new()
    {
        Waveform = Waveform.Triangle, Unison = 2, DetuneCents = 7f,
        Envelope = new Adsr(0.35f, 0.6f, 0.8f, 1.2f),
        Cutoff = 3000f, Resonance = 0.6f, Level = 0.35f,
    };

    /// <summary>
    /// The attack is ten times as long as that of PulseBass and the release is also long, which
    /// suits one held note per chord rather than a repeated rhythm.
    /// </summary>
    private static ToneInstrument SoftBass() => new()
    {
        Waveform = Waveform.Triangle, SubLevel = 0.5f,
        Envelope = new Adsr(0.06f, 0.5f, 0.7f, 0.5f),
        Cutoff = 500f, Resonance = 0.7f, FilterEnvelope = 1.5f, Level = 0.55f,
    };

    /// <summary>
    /// The very short attack and release keep repeated half-beat notes apart. With the release of
    /// SoftBass, each note would ring into the next and the pulse would blur.
    /// </summary>
    private static ToneInstrument PulseBass(float cutoff = 380f) => new()
    {
        Waveform = Waveform.SoftSquare, SubLevel = 0.6f,
        Envelope = new Adsr(0.006f, 0.16f, 0.45f, 0.08f),
        Cutoff = cutoff, Resonance = 0.9f, FilterEnvelope = 4.5f, Drive = 0.8f, Level = 0.5f,
    };

    /// <summary>
    /// Callers set brightness and speed by role: melody parts pass a higher cutoff and an attack of
    /// 0.025 to 0.03, while chord parts keep the slower default and a cutoff of 1000 or less, so
    /// they sit behind the tune.
    /// </summary>
    private static ToneInstrument Brass(float cutoff = 850f, float attack = 0.045f) => new()
    {
        Waveform = Waveform.Saw, Unison = 2, DetuneCents = 7f,
        Envelope = new Adsr(attack, 0.3f, 0.72f, 0.22f),
        Cutoff = cutoff, Resonance = 0.8f, FilterEnvelope = 3f,
        VibratoCents = 9f, VibratoRate = 5.5f, VibratoDelay = 0.3f, Drive = 0.5f, Level = 0.4f,
    };

    /// <summary>
    /// The attack has to fit the notes played. The menu passes 0.25 for its four-beat tones, while
    /// the triumph theme passes 0.04 because its line holds quarter-beat notes that a slow attack
    /// would swallow.
    /// </summary>
    private static ToneInstrument Flute(float vibrato = 14f, float attack = 0.07f) => new()
    {
        Waveform = Waveform.Triangle, Envelope = new Adsr(attack, 0.2f, 0.8f, 0.3f),
        Cutoff = 2600f, FilterEnvelope = 1.3f,
        VibratoCents = vibrato, VibratoRate = 5.2f, VibratoDelay = 0.25f, Level = 0.45f,
    };

    /// <summary>
    /// Sustain is chosen against note spacing: 2.4 lets the menu's arpeggio notes ring over each
    /// other, and 0.6 keeps the quarter-beat ostinato of the tension theme distinct.
    /// </summary>
    private static PluckInstrument Harp(float brightness = 0.45f, float sustain = 2f, float level = 0.5f) =>
        new() { Brightness = brightness, Sustain = sustain, Level = level };

    private static BellInstrument Celesta(float halfLife = 0.5f) => new() { Ratio = 4f, Index = 1.3f, HalfLife = halfLife, Level = 0.35f };

    private static DrumInstrument Drum(DrumKind kind, float level) => new(kind) { Level = level };

    /// <summary>
    /// Gives back only the reverberation, because tracks feed it through their own ReverbSend and
    /// are heard directly as well. A Dry above zero would add a second copy of the direct sound.
    /// </summary>
    private static Reverb Hall(float size, float damping = 0.55f) => new() { RoomSize = size, Damping = damping, Wet = 1f, Dry = 0f };

    // ---- rendering ----

    /// <summary>A looping theme as written: the accompaniment loop, how often it repeats, the melody over the whole, and their levels.</summary>
    internal sealed record ThemeScore(Song Bed, int Repeats, Song Melody, float BedGain, float MelodyGain);

    /// <summary>
    /// Renders the melody loop and the accompaniment loop (each in small blocks, straight into its
    /// loop) and lays them together straight into the 16-bit clip: the loops are read in place and
    /// no full-length float mix is ever held, so a theme needs its two loops and its clip, nothing
    /// song-long besides.
    /// </summary>
    internal static AudioClip Render(string name, ThemeScore score)
    {
        // The melody must last exactly repeats times the accompaniment. In the menu, 32 beats of
        // 37,800 samples make 1,209,600 frames, and two passes make 2,419,200, which is the 64
        // beats of the melody.
        var (bed, repeats, melody, bedGain, melodyGain) = score;
        var m = melody.Render(loop: true);
        var b = bed.Render(loop: true);
        // The clip's length comes from the accompaniment alone, so a changed melody length does
        // not alter it. Themes and jingles share the same loudness target, which keeps their
        // levels comparable whatever the track gains are.
        return PcmBuffer.LoopsToClip(name, b.Frames * repeats, b, bedGain, m, melodyGain, Loudness.Music);
    }

    /// <summary>A one-off piece: rendered with its tail, cut to <paramref name="seconds"/> with a gentle fade.</summary>
    private static AudioClip Jingle(string name, Song song, float seconds, float fade) =>
        AudioKit.Trim(song.Render(loop: false), seconds, fade).ToClip(name, Loudness.Music);

    // ---- menu: D major, 70 bpm, calm and wide ----

    public static AudioClip Menu(string name) => Render(name, MenuScore());

    /// <summary>
    /// Builds note data only and renders nothing. The accompaniment is played twice, so the melody
    /// has 64 beats: four phrases of 16.
    /// </summary>
    internal static ThemeScore MenuScore()
    {
        const float Bpm = 70f;
        // Seven chords of four beats and two of two beats add up to 32. LengthBeats below is set
        // separately, so an edit here must keep that sum or change both, along with the melody.
        var prog = Progression("D:4 Bm:4 Gmaj7:4 A:4 D/F#:4 Em7:4 G:4 Asus4:2 A:2");
        // With no echo here, the tracks of this song set only ReverbSend; the melody song has its
        // own echo.
        var bed = new Song { Bpm = Bpm, LengthBeats = 32, Seed = 101, Reverb = Hall(0.88f), Echo = null };
        var padL = bed.Add(WarmPad(1000f), "pad left");
        padL.Pan = -0.75f; padL.ReverbSend = 0.55f; padL.Gain = 0.5f;
        var padR = bed.Add(GlassPad(), "pad right");
        padR.Pan = 0.75f; padR.ReverbSend = 0.55f; padR.Gain = 0.45f;
        var bass = bed.Add(SoftBass(), "bass");
        bass.ReverbSend = 0.1f; bass.Gain = 0.4f;
        var arp = bed.Add(Harp(0.35f, 2.4f, 0.4f), "arp");
        arp.Pan = -0.35f; arp.ReverbSend = 0.4f; arp.Humanize = 0.01f; arp.Gain = 2f;
        var bell = bed.Add(Celesta(0.7f), "bell");
        bell.Pan = 0.55f; bell.ReverbSend = 0.6f; bell.Gain = 1.5f;
        int[] arpShape = [0, 1, 2, 3, 4, 3, 2, 1];
        int barIndex = 0;
        foreach (var bar in prog)
        {
            padL.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(62), 0.5f);
            padR.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(71), 0.45f);
            // The note stops a tenth of a beat early, which leaves a small gap before the next
            // chord's bass.
            bass.Add(bar.Start, bar.Length - 0.1f, bar.Chord.BassNote(38), 0.65f);
            int root = bar.Chord.BassNote(50);
            // Two notes per beat. The shape is indexed by position in the piece, not in the chord,
            // so a two-beat chord does not restart it: Asus4 at beat 28 starts from 56 % 8 = 0 and
            // A at beat 30 carries on from 60 % 8 = 4. The cast drops fractions, so chords should
            // start on whole beats.
            for (int e = 0; e < bar.Length * 2; e++)
                arp.Add(bar.Start + e * 0.5f, 0.5f, bar.Chord.Tone(root, arpShape[(e + (int)bar.Start * 2) % 8]), e % 2 == 0 ? 0.42f : 0.3f);
            // Picks every second entry, but the length test drops the two-beat Asus4 at index 7.
            // The bell therefore sounds at beats 6.5, 14.5 and 22.5.
            if (bar.Length >= 4 && barIndex % 2 == 1)
                bell.Add(bar.Start + 2.5f, 1f, bar.Chord.Voiced(84)[^1], 0.3f);
            barIndex++;
        }

        // The echo time is three quarters of a beat turned into seconds, about 0.64 at 70 bpm, so
        // the repeats stay in rhythm if the tempo changes.
        var mel = new Song
        {
            Bpm = Bpm, LengthBeats = 64, Seed = 102, Reverb = Hall(0.85f),
            Echo = new Echo { Time = 0.75f * 60f / Bpm, Feedback = 0.42f, Mix = 1f, Damping = 3000f, PingPong = true },
        };
        var lead = mel.Add(Harp(0.55f, 1.8f, 0.6f), "melody");
        lead.Pan = 0.15f; lead.ReverbSend = 0.35f; lead.EchoSend = 0.45f; lead.Humanize = 0.008f; lead.Gain = 2.5f;
        var flute = mel.Add(Flute(10f, 0.25f), "flute");
        flute.Pan = -0.25f; flute.ReverbSend = 0.5f; flute.EchoSend = 0.2f; flute.Gain = 0.6f;
        const string A1 = "F#5:1.5 E5:.5 D5:1 A4:1  B4:1.5 C#5:.5 D5:1 F#5:1  G5:1.5 F#5:.5 E5:1 D5:1  E5:3 r:1";
        const string A2 = "F#5:1.5 A5:.5 F#5:1 E5:1  D5:1.5 E5:.5 B4:2  D5:1 E5:1 G5:1 F#5:1  E5:2 C#5:1 A4:1";
        const string B1 = "A5:1 F#5:.5 E5:.5 D5:1 A4:1  B4:.5 C#5:.5 D5:.5 F#5:.5 B5:2  G5:.5 A5:.5 B5:1 A5:1 G5:1  A5:1 G5:.5 F#5:.5 E5:2";
        const string B2 = "D5:1 F#5:1 A5:1.5 G5:.5  F#5:1 E5:1 D5:1 B4:1  D5:1.5 E5:.5 F#5:1 G5:1  A5:1.5 G5:.5 E5:1 C#5:1";
        // Each call returns the beat where its phrase ends, and the next phrase starts there: 0,
        // 16, 32 and 48. A phrase that does not add up to 16 beats shifts all that follow against
        // the harmony.
        float beat = Score.Line(lead, 0, A1, 0.7f);
        beat = Score.Line(lead, beat, A2, 0.7f);
        // Beat 32, where the second pass of the accompaniment begins. The flute's eight four-beat
        // notes run from here to beat 64.
        float second = beat;
        beat = Score.Line(lead, beat, B1, 0.72f);
        Score.Line(lead, beat, B2, 0.72f);
        // The flute answers in the second half with long tones a sixth below the tune's peaks.
        Score.Line(flute, second, "D5:4 D5:4 B4:4 C#5:4 A4:4 G4:4 B4:4 C#5:4", 0.5f);
        return new ThemeScore(bed, 2, mel, 1f, 1f);
    }

    // ---- adventure: E minor, 112 bpm, driving ----

    public static AudioClip Adventure(string name) => Render(name, AdventureScore());

    /// <summary>
    /// The melody has three phrases of 32 beats, one for each pass of the progression, so the same
    /// chords carry a different tune each time.
    /// </summary>
    internal static ThemeScore AdventureScore()
    {
        const float Bpm = 112f;
        var prog = Progression("Em:4 C:4 G:4 D:4 Em:4 C:4 Am:4 B7:4");
        var bed = new Song { Bpm = Bpm, LengthBeats = 32, Seed = 201, Reverb = Hall(0.6f), Echo = null };
        var pad = bed.Add(WarmPad(800f, 0.25f), "pad");
        pad.ReverbSend = 0.4f; pad.Gain = 0.8f;
        var arp = bed.Add(Harp(0.5f, 0.9f, 0.45f), "arp");
        arp.Pan = 0.4f; arp.ReverbSend = 0.25f; arp.Gain = 2.5f;
        var bass = bed.Add(PulseBass(), "bass");
        bass.ReverbSend = 0.05f; bass.Gain = 0.45f;
        var kick = bed.Add(Drum(DrumKind.Kick, 0.8f), "kick");
        kick.ReverbSend = 0.05f; kick.Gain = 0.5f;
        var snare = bed.Add(Drum(DrumKind.Snare, 0.45f), "snare");
        snare.ReverbSend = 0.3f; snare.Pan = 0.05f; snare.Gain = 0.8f;
        var hat = bed.Add(Drum(DrumKind.HiHat, 0.3f), "hat");
        hat.Pan = -0.3f; hat.ReverbSend = 0.05f; hat.Gain = 2.2f;
        var tom = bed.Add(Drum(DrumKind.Tom, 0.55f), "tom");
        tom.ReverbSend = 0.25f; tom.Gain = 0.5f;
        var open = bed.Add(Drum(DrumKind.OpenHat, 0.25f), "open hat");
        open.Pan = 0.3f; open.Gain = 2.5f;
        int[] arpShape = [0, 1, 2, 1, 3, 1, 2, 1];
        foreach (var bar in prog)
        {
            pad.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(64), 0.45f);
            int low = bar.Chord.BassNote(40);
            // The count of eight half-beats is fixed, unlike the menu's loop, so every chord in
            // this progression has to last four beats. The octave jumps fall on beats 1.5 and 3 of
            // the bar and push against the even pulse.
            for (int e = 0; e < 8; e++)
                bass.Add(bar.Start + e * 0.5f, 0.42f, e is 3 or 6 ? low + 12 : low, e % 2 == 0 ? 0.75f : 0.5f);
            int root = bar.Chord.BassNote(52);
            for (int e = 0; e < 8; e++)
                arp.Add(bar.Start + e * 0.5f, 0.5f, bar.Chord.Tone(root, arpShape[e]), e % 2 == 0 ? 0.5f : 0.34f);
            kick.Add(bar.Start, 0.2f, 36, 0.9f).Add(bar.Start + 2f, 0.2f, 36, 0.75f).Add(bar.Start + 2.5f, 0.2f, 36, 0.6f);
            // True only for the bar from beat 28 to 32. There the second snare hit is left out and
            // the hats end a beat early, to make room for the tom run that starts at beat 30.
            bool last = bar.Start >= 28f;
            snare.Add(bar.Start + 1f, 0.2f, 38, 0.6f);
            if (!last) snare.Add(bar.Start + 3f, 0.2f, 38, 0.6f);
            hat.Pattern(bar.Start, bar.Start + (last ? 3f : 4f), 0.5f, 42, 0.45f);
            // Adds a second, softer hit on the half-beats that the pattern above already plays,
            // which accents the off-beats.
            hat.Pattern(bar.Start + 0.5f, bar.Start + (last ? 3f : 4f), 1f, 42, 0.25f);
        }
        // These fall at the start and the middle of the 32-beat loop, so they are heard again in
        // each pass.
        open.Add(0f, 0.5f, 46, 0.6f).Add(16f, 0.5f, 46, 0.45f);
        // A tom run into the next round of the progression.
        float[] toms = [52, 50, 47, 45, 43, 40, 38, 36];
        // Eight quarter-beat hits from 30 to 31.75, growing from 0.5 to 0.85. The last one ends at
        // beat 32, exactly where the loop starts over.
        for (int k = 0; k < toms.Length; k++) tom.Add(30f + k * 0.25f, 0.25f, toms[k], 0.5f + 0.05f * k);

        var mel = new Song
        {
            Bpm = Bpm, LengthBeats = 96, Seed = 202, Reverb = Hall(0.6f),
            Echo = new Echo { Time = 0.75f * 60f / Bpm, Feedback = 0.3f, Mix = 1f, Damping = 3000f },
        };
        var horn = mel.Add(Brass(1300f, 0.03f), "horn");
        horn.ReverbSend = 0.3f; horn.EchoSend = 0.15f; horn.Pan = -0.1f;
        var shine = mel.Add(Flute(12f), "shine");
        shine.ReverbSend = 0.4f; shine.EchoSend = 0.25f; shine.Pan = 0.25f; shine.Gain = 0.55f;
        // The second half of the string opens with spaces on purpose: without them r:1 and E4:1.5
        // would join into one token.
        const string A = "E4:1.5 B4:.5 B4:1 A4:.5 B4:.5  C5:1 B4:.5 A4:.5 G4:1 E4:1  D5:1.5 B4:.5 G4:1 B4:1  A4:2 F#4:1 r:1" +
                         "  E4:1.5 B4:.5 B4:1 D5:1  E5:1.5 D5:.5 C5:1 B4:1  A4:1 C5:1 E5:1.5 D5:.5  D#5:2 B4:1 F#4:1";
        const string A2 = "E4:1.5 B4:.5 B4:1 A4:.5 B4:.5  C5:1 B4:.5 A4:.5 G4:1 E4:1  D5:1.5 B4:.5 G4:1 B4:1  A4:2 F#4:1 r:1" +
                          "  G5:1.5 F#5:.5 E5:1 B4:1  C5:1 E5:1 G5:1.5 F#5:.5  E5:1 C5:.5 D5:.5 E5:1 F#5:1  D#5:1 F#5:1 B5:2";
        const string B = "G5:2 F#5:1 E5:1  E5:1.5 D5:.5 C5:1 E5:1  D5:1.5 E5:.5 G5:2  F#5:2 A5:1 F#5:1" +
                         "  B5:2 A5:1 G5:1  G5:1 E5:1 C5:1 E5:1  A5:1 G5:1 F#5:1 E5:1  D#5:1 B4:1 A4:1 F#4:1";
        float beat = Score.Line(horn, 0, A, 0.8f);
        beat = Score.Line(horn, beat, A2, 0.82f);
        Score.Line(horn, beat, B, 0.85f);
        // The result of the horn call above is not stored, so beat is still 64 and the flute
        // doubles the last phrase an octave higher, in step with the horn.
        Score.Line(shine, beat, B, 0.6f, transpose: 12);
        return new ThemeScore(bed, 3, mel, 1f, 1f);
    }

    // ---- tension: C minor, 100 bpm, an ostinato under a sparse line ----

    public static AudioClip Tension(string name) => Render(name, TensionScore());

    /// <summary>
    /// Two passes of the accompaniment carry two melody phrases of 32 beats. The drum and ostinato
    /// loops assume four-beat chords.
    /// </summary>
    internal static ThemeScore TensionScore()
    {
        const float Bpm = 100f;
        var prog = Progression("Cm:4 Cm:4 Ab:4 G:4 Cm:4 Fm:4 Db:4 G7:4");
        var bed = new Song { Bpm = Bpm, LengthBeats = 32, Seed = 301, Reverb = Hall(0.8f, 0.65f), Echo = null };
        var pad = bed.Add(WarmPad(520f, 0.32f), "dark pad");
        pad.ReverbSend = 0.45f; pad.Gain = 0.6f;
        var ost = bed.Add(Harp(0.3f, 0.6f, 0.42f), "ostinato");
        ost.Pan = -0.3f; ost.ReverbSend = 0.3f; ost.Gain = 3f;
        var pulse = bed.Add(PulseBass(300f), "pulse");
        pulse.ReverbSend = 0.08f; pulse.Gain = 0.55f;
        var kick = bed.Add(Drum(DrumKind.Kick, 0.85f), "heartbeat");
        kick.ReverbSend = 0.1f; kick.Gain = 0.55f;
        var tom = bed.Add(Drum(DrumKind.Tom, 0.5f), "tom");
        tom.ReverbSend = 0.35f; tom.Pan = 0.2f; tom.Gain = 0.7f;
        var hat = bed.Add(Drum(DrumKind.HiHat, 0.22f), "tick");
        hat.Pan = 0.35f; hat.Gain = 3f;
        var clap = bed.Add(Drum(DrumKind.Clap, 0.3f), "clap");
        clap.ReverbSend = 0.6f; clap.Pan = -0.15f; clap.Gain = 3f;
        int barNo = 0;
        foreach (var bar in prog)
        {
            pad.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(58), 0.5f);
            int root = bar.Chord.BassNote(48);
            // Four offsets repeated through the bar: root, fifth, octave, fifth.
            int[] cell = [root, root + 7, root + 12, root + 7];
            // A chord of four notes, here only G7, swaps the octave for the minor seventh, 10
            // semitones above the root, so its colour is heard in the ostinato too.
            if (bar.Chord.Intervals.Length > 3) cell[2] = root + 10;
            // In the second half of the bar the third note of the cell rises by 3 semitones, at
            // steps 10 and 14. Over a triad it moves from 12 to 15 above the root, so the pattern
            // changes within the bar.
            for (int s = 0; s < 16; s++)
                ost.Add(bar.Start + s * 0.25f, 0.25f, cell[s % 4] + (s >= 8 && s % 4 == 2 ? 3 : 0), s % 4 == 0 ? 0.5f : 0.3f);
            int low = bar.Chord.BassNote(36);
            pulse.Add(bar.Start, 0.6f, low, 0.8f).Add(bar.Start + 1.5f, 0.6f, low, 0.6f).Add(bar.Start + 3f, 0.6f, low, 0.7f);
            kick.Add(bar.Start, 0.2f, 36, 0.9f).Add(bar.Start + 0.5f, 0.2f, 36, 0.55f);
            tom.Add(bar.Start + 2f, 0.3f, 41, 0.45f);
            for (int s = 0; s < 16; s++) hat.Add(bar.Start + s * 0.25f, 0.05f, 42, s % 4 == 2 ? 0.4f : 0.18f);
            // Sounds in every second bar on its last beat: 7, 15, 23 and 31.
            if (barNo % 2 == 1) clap.Add(bar.Start + 3f, 0.2f, 39, 0.5f);
            barNo++;
        }
        // Alternates between 43 and 40 while growing from 0.3 to 0.79, filling the last two beats
        // before the loop returns.
        for (int k = 0; k < 8; k++) tom.Add(30f + k * 0.25f, 0.25f, 43 - (k % 2) * 3, 0.3f + 0.07f * k);

        var mel = new Song { Bpm = Bpm, LengthBeats = 64, Seed = 302, Reverb = Hall(0.85f, 0.6f), Echo = new Echo { Time = 0.5f * 60f / Bpm, Feedback = 0.35f, Mix = 1f, Damping = 2500f } };
        var lead = mel.Add(Flute(22f, 0.18f), "lead");
        lead.ReverbSend = 0.55f; lead.EchoSend = 0.25f; lead.Pan = 0.1f;
        // Its two notes, 79 and 80, clash a half-step apart at beats 12 and 28, where the G and G7
        // bars begin, and again 32 beats later in the second pass.
        var bell = mel.Add(Celesta(0.9f), "stab");
        bell.Pan = 0.6f; bell.ReverbSend = 0.7f; bell.Gain = 1.5f;
        const string A = "G4:3 Ab4:1  G4:2 r:2  Eb5:2 D5:1 C5:1  B4:3 r:1  G4:1.5 Ab4:.5 G4:1 F4:1  Ab4:2 C5:2  F5:2 Eb5:1 Db5:1  D5:2 B4:2";
        const string B = "C5:3 D5:1  Eb5:2 r:2  Eb5:1.5 F5:.5 Eb5:1 C5:1  D5:2 B4:2  G5:2 F5:1 Eb5:1  Ab5:2 G5:1 F5:1  F5:2 Eb5:1 Db5:1  B4:2 C5:1 D5:1";
        float beat = Score.Line(lead, 0, A, 0.65f);
        Score.Line(lead, beat, B, 0.7f);
        // A cold half-step cluster at each turn of the phrase.
        foreach (float at in new[] { 12f, 28f, 44f, 60f })
            bell.Add(at, 1f, 79, 0.3f).Add(at, 1f, 80, 0.22f);
        return new ThemeScore(bed, 2, mel, 1f, 1f);
    }

    // ---- triumph: Bb major, 120 bpm, brass fanfare over a march ----

    public static AudioClip Triumph(string name) => Render(name, TriumphScore());

    /// <summary>
    /// Three passes carry three melody phrases of 32 beats, and extra parts join only in the last
    /// pass.
    /// </summary>
    internal static ThemeScore TriumphScore()
    {
        const float Bpm = 120f;
        var prog = Progression("Bb:4 F:4 Gm:4 Eb:4 Bb:4 Ab:4 Eb:4 F:4");
        var bed = new Song { Bpm = Bpm, LengthBeats = 32, Seed = 401, Reverb = Hall(0.7f), Echo = null };
        var stabs = bed.Add(Brass(900f), "brass");
        stabs.ReverbSend = 0.3f; stabs.Pan = -0.2f; stabs.Gain = 0.5f;
        var strings = bed.Add(WarmPad(1500f, 0.22f), "strings");
        strings.ReverbSend = 0.45f; strings.Pan = 0.3f; strings.Gain = 0.8f;
        var bass = bed.Add(PulseBass(420f), "bass");
        bass.ReverbSend = 0.05f; bass.Gain = 0.45f;
        var kick = bed.Add(Drum(DrumKind.Kick, 0.8f), "kick");
        kick.Gain = 0.5f;
        var snare = bed.Add(Drum(DrumKind.Snare, 0.45f), "snare");
        snare.ReverbSend = 0.3f; snare.Gain = 0.8f;
        var hat = bed.Add(Drum(DrumKind.HiHat, 0.25f), "hat");
        hat.Pan = 0.3f; hat.Gain = 3f;
        var crash = bed.Add(Drum(DrumKind.OpenHat, 0.3f), "crash");
        crash.Pan = -0.3f; crash.ReverbSend = 0.4f; crash.Gain = 2.5f;
        var timp = bed.Add(Drum(DrumKind.Tom, 0.5f), "timpani");
        timp.ReverbSend = 0.35f;
        int barNo = 0;
        foreach (var bar in prog)
        {
            var v = bar.Chord.Voiced(62);
            // Long and short stabs alternate. Each ends before the next begins, for example at 1.3
            // with the next at 1.5, so the rhythm stays crisp.
            stabs.AddChord(bar.Start, 1.3f, v, 0.7f).AddChord(bar.Start + 1.5f, 0.4f, v, 0.5f)
                 .AddChord(bar.Start + 2f, 1.3f, v, 0.62f).AddChord(bar.Start + 3.5f, 0.4f, v, 0.5f);
            strings.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(70), 0.45f);
            int low = bar.Chord.BassNote(34);
            for (int e = 0; e < 8; e++) bass.Add(bar.Start + e * 0.5f, 0.4f, e % 2 == 0 ? low : low + 12, e % 2 == 0 ? 0.75f : 0.55f);
            // The eighth bar runs from beat 28 to 32. Its later snare hits are left out because
            // the roll below starts at beat 30 and would double them.
            bool last = barNo == 7;
            kick.Add(bar.Start, 0.2f, 36, 0.9f).Add(bar.Start + 2f, 0.2f, 36, 0.8f);
            snare.Add(bar.Start + 1f, 0.2f, 38, 0.6f);
            if (!last) snare.Add(bar.Start + 3f, 0.2f, 38, 0.6f);
            // Two quick pickup hits lead out of bars 1, 3 and 5, counting from zero; bar 7 has the
            // roll instead.
            if (barNo % 2 == 1 && !last) snare.Add(bar.Start + 3.5f, 0.1f, 38, 0.3f).Add(bar.Start + 3.75f, 0.1f, 38, 0.4f);
            hat.Pattern(bar.Start + 0.5f, bar.Start + 4f, 1f, 42, 0.4f);
            timp.Add(bar.Start, 0.5f, low + 12, 0.55f);
            barNo++;
        }
        crash.Add(0f, 0.5f, 46, 0.7f).Add(16f, 0.5f, 46, 0.55f);
        // The roll grows from 0.25 to 0.67 over the last two beats and leads back to the crash at
        // beat 0.
        for (int k = 0; k < 8; k++) snare.Add(30f + k * 0.25f, 0.1f, 38, 0.25f + 0.06f * k);

        var mel = new Song
        {
            Bpm = Bpm, LengthBeats = 96, Seed = 402, Reverb = Hall(0.7f),
            Echo = new Echo { Time = 0.5f, Feedback = 0.25f, Mix = 1f, Damping = 3500f },
        };
        var lead = mel.Add(Brass(1500f, 0.03f), "fanfare");
        lead.ReverbSend = 0.35f; lead.EchoSend = 0.12f; lead.Pan = 0.1f;
        var shine = mel.Add(Flute(10f, 0.04f), "shine");
        shine.ReverbSend = 0.4f; shine.Pan = -0.3f; shine.Gain = 0.6f;
        var bells = mel.Add(Celesta(0.6f), "bells");
        bells.Pan = 0.5f; bells.ReverbSend = 0.5f; bells.Gain = 1.5f;
        const string A = "F4:.75 F4:.25 Bb4:1 D5:1.5 Bb4:.5  C5:1 A4:.5 C5:.5 F5:2  D5:.75 D5:.25 G5:1 F5:1 D5:1  Eb5:1.5 F5:.5 G5:2" +
                         "  F5:.75 F5:.25 D5:1 Bb4:1 D5:1  Eb5:1.5 C5:.5 Ab4:2  G4:1 Bb4:1 Eb5:1 G5:1  F5:3 r:1";
        const string A2 = "F4:.75 F4:.25 Bb4:1 D5:1.5 Bb4:.5  C5:1 A4:.5 C5:.5 F5:2  D5:.75 D5:.25 G5:1 F5:1 D5:1  Eb5:1.5 F5:.5 G5:2" +
                          "  F5:.75 F5:.25 D5:1 Bb4:1 D5:1  Eb5:1.5 C5:.5 Ab5:2  G5:1 F5:1 Eb5:1 G5:1  F5:1 A5:1 C6:2";
        const string B = "D5:.75 D5:.25 F5:1 Bb5:2  A5:1.5 G5:.5 F5:2  G5:.75 F5:.25 D5:1 G5:1 A5:1  Bb5:2 G5:1 Eb5:1" +
                         "  F5:1.5 D5:.5 Bb4:1 D5:1  C5:1 Eb5:1 Ab5:2  G5:1 F5:1 Eb5:1 G5:1  F5:2 C5:1 A4:1";
        float beat = Score.Line(lead, 0, A, 0.8f);
        beat = Score.Line(lead, beat, A2, 0.82f);
        Score.Line(lead, beat, B, 0.86f);
        Score.Line(shine, beat, B, 0.5f, transpose: 12);
        // Bars 16 to 23 are beats 64 to 95, the third pass, together with the phrase the flute
        // doubles. Looking chords up by bar % 8 works because each entry here lasts one full bar;
        // splitting a bar into two chords would put the bells on the wrong harmony.
        for (int bar = 16; bar < 24; bar++) bells.Add(bar * 4f, 1f, prog[bar % 8].Chord.Voiced(86)[^1], 0.3f);
        return new ThemeScore(bed, 3, mel, 1f, 1f);
    }

    // ---- jingles ----

    /// <summary>A gentle falling line in A minor that comes to rest.</summary>
    public static AudioClip GameOver(string name)
    {
        var song = new Song { Bpm = 84f, Seed = 501, Reverb = Hall(0.6f), Echo = null };
        var lead = song.Add(Harp(0.5f, 2.2f, 0.6f), "pluck");
        lead.Pan = 0.1f; lead.ReverbSend = 0.4f; lead.Gain = 2.5f;
        var flute = song.Add(Flute(12f, 0.12f), "flute");
        flute.Pan = -0.2f; flute.ReverbSend = 0.5f; flute.Gain = 0.6f;
        var pad = song.Add(GlassPad(), "pad");
        pad.ReverbSend = 0.5f; pad.Gain = 0.5f;
        var bass = song.Add(SoftBass(), "bass");
        bass.Gain = 0.5f;
        const string Fall = "E5:.5 D5:.5 C5:.5 B4:.5 A4:2.5";
        Score.Line(lead, 0, Fall, 0.75f);
        // Doubles the pluck an octave lower, starting on the same beat.
        Score.Line(flute, 0, Fall, 0.6f, transpose: -12);
        // These chords last 4.5 beats in all, as long as the falling line, so harmony and tune
        // come to rest together.
        foreach (var bar in Progression("Dm:1 E:1 Am:2.5"))
        {
            pad.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(60), 0.5f);
            bass.Add(bar.Start, bar.Length, bar.Chord.BassNote(33), 0.6f);
        }
        // At 84 bpm the 4.5 beats end after about 3.2 seconds. The cut at 4.4 leaves about 1.2
        // seconds for the last notes and reverb to die away, as long as the fade.
        return Jingle(name, song, 4.4f, 1.2f);
    }

    /// <summary>A bright rising fanfare in C major that lands on a held chord.</summary>
    public static AudioClip LevelComplete(string name)
    {
        // The echo time is half a beat at 126 bpm, written as a plain number, so a new tempo needs
        // a new value.
        var song = new Song { Bpm = 126f, Seed = 601, Reverb = Hall(0.65f), Echo = new Echo { Time = 0.238f, Feedback = 0.25f, Mix = 1f } };
        var lead = song.Add(Brass(1600f, 0.025f), "fanfare");
        lead.ReverbSend = 0.35f; lead.EchoSend = 0.1f;
        var chords = song.Add(Brass(1000f), "chords");
        chords.ReverbSend = 0.35f; chords.Pan = -0.25f; chords.Gain = 0.7f;
        var bells = song.Add(Celesta(0.6f), "bells");
        bells.Pan = 0.45f; bells.ReverbSend = 0.5f; bells.EchoSend = 0.3f;
        var bass = song.Add(PulseBass(450f), "bass");
        var snare = song.Add(Drum(DrumKind.Snare, 0.4f), "roll");
        snare.ReverbSend = 0.3f;
        var kick = song.Add(Drum(DrumKind.Kick, 0.8f), "kick");
        var crash = song.Add(Drum(DrumKind.OpenHat, 0.4f), "crash");
        crash.ReverbSend = 0.5f;
        var tom = song.Add(Drum(DrumKind.Tom, 0.5f), "tom");
        // The last third is .334 so that the triplet adds up to exactly one beat. The long C6 then
        // lands on beat 3, together with the Cadd9 chord, the kick and the crash.
        const string Rise = "G4:.333 C5:.333 E5:.334 G5:1 E5:.5 G5:.5 C6:3";
        Score.Line(lead, 0, Rise, 0.85f);
        // Repeats the rhythm of the fanfare an octave higher, so a change to one line has to be
        // made in the other.
        Score.Line(bells, 0, "G5:.333 C6:.333 E6:.334 G6:1 E6:.5 G6:.5 C7:3", 0.4f);
        foreach (var bar in Progression("C:1 F:1 G:1 Cadd9:3"))
        {
            chords.AddChord(bar.Start, bar.Length, bar.Chord.Voiced(60), 0.6f);
            bass.Add(bar.Start, bar.Length, bar.Chord.BassNote(36), 0.7f);
        }
        // Runs from beat 1 to 2.75 and grows from 0.2 to 0.69, stopping just before the landing on
        // beat 3.
        for (int k = 0; k < 8; k++) snare.Add(1f + k * 0.25f, 0.1f, 38, 0.2f + 0.07f * k);
        tom.Add(2.5f, 0.25f, 45, 0.6f).Add(2.75f, 0.25f, 41, 0.7f);
        kick.Add(0f, 0.2f, 36, 0.7f).Add(3f, 0.2f, 36, 0.95f);
        crash.Add(3f, 0.5f, 46, 0.8f);
        // Six beats end after about 2.9 seconds, so the cut at 4.3 leaves about 1.4 seconds for
        // the held chord to ring out.
        return Jingle(name, song, 4.3f, 1.2f);
    }
}
