/*
 * Checks the sound synthesis code, from envelopes, oscillators, noise and filters up to
 * instruments, effects and whole songs, without starting an engine. Signals are rendered into
 * PcmBuffer objects and then measured by peak, RMS level, zero crossings or the step between
 * neighbouring samples. Where two routes must agree, such as block by block against all at once,
 * the sample arrays are compared for exact equality. Several tests first prove that their input
 * shows the problem, so that a pass means the code removed it.
 */
using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;

namespace Aquila.Platform.Tests.Audio;

public class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Level takes the time and the gate length. At 0.05 s the 0.1 s attack is halfway, giving 0.5;
    /// at 1.0 s the gate closes and the level is still the sustain 0.5; at 1.3 s the 0.3 s release
    /// is over. Times before the note or long after it give 0.
    /// </summary>
    [Theory]
    // attack 0.1, decay 0.2 to sustain 0.5, release 0.3, gate 1 s
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.3f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 0f)]
    public void AdsrPassesThroughItsCorners(float t, float expected)
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(expected, env.Level(t, 1f), 4);
    }

    [Fact]
    public void AdsrFallsSteadilyInDecayAndReleaseAndReleasesFromWhereAShortGateLeftIt()
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        float prev = 1f;
        // Starts at the top of the attack, where the level is 1, and runs through decay, sustain
        // and release. From there on the envelope may hold or fall but not rise, apart from
        // rounding.
        for (float t = 0.1f; t <= 1.3f; t += 0.005f)
        {
            float l = env.Level(t, 1f);
            Assert.True(l <= prev + 1e-6f, $"rose at {t}");
            Assert.InRange(l, 0f, 1f);
            prev = l;
        }
        // Decay eases out: more than halfway down after half the decay time.
        Assert.True(env.Level(0.2f, 1f) < 0.75f);
        // A gate that ends inside the attack releases from the level reached, never jumping up.
        float atGate = env.Level(0.05f, 0.05f);
        // Halfway through the 0.1 s attack the level is 0.5. The release starts there and still
        // takes its full 0.3 s, reaching zero at 0.05 + 0.3 = 0.35 s.
        Assert.Equal(0.5f, atGate, 4);
        Assert.True(env.Level(0.06f, 0.05f) < atGate);
        Assert.Equal(0f, env.Level(0.35f, 0.05f), 4);
    }

    [Theory]
    [InlineData(-12f)]
    [InlineData(-18f)]
    [InlineData(-3f)]
    public void NormalisingPutsThePeakAtTheRequestedLevelWithoutClipping(float dbfs)
    {
        // Far too loud before normalising: eight stacked tones peak well above full scale.
        var buf = PcmBuffer.Seconds(0.5f, 1, Rate);
        // The tones are 110 Hz and its multiples up to 880 Hz, all starting together, so their
        // peaks add up.
        for (int k = 0; k < 8; k++)
            buf.Mix(Sfx.Tone(Waveform.Saw, 110f * (k + 1), 110f * (k + 1), 0.5f, new Adsr(0.01f, 0.1f, 0.8f, 0.1f)), 0f, 0.9f);
        // Without a level well above 1 the test could not tell scaling from clamping.
        Assert.True(buf.Peak > 1.5f);
        var clip = buf.ToClip("loud", dbfs);
        // The second argument of ToClip is the wanted peak in decibels relative to full scale: -12
        // dB means a peak of about 0.25.
        Assert.Equal(dbfs, Loudness.GainToDb(clip.Peak), 2);
        // Scaled, not clamped: only a handful of samples sit at the peak.
        int atPeak = 0;
        float peak = clip.Peak;
        // Clamping would flatten the wave tops into long runs of samples at the peak. Scaling
        // keeps their shape, so only the highest few come within 0.01 percent of it.
        foreach (float v in clip.ToFloats()) if (MathF.Abs(v) >= peak * 0.9999f) atPeak++;
        Assert.InRange(atPeak, 1, 4);
    }

    [Fact]
    public void SongClipsLandAtMusicLevelAndSilenceStaysSilent()
    {
        var clip = SmallSong(seed: 3).ToClip("song", loop: true);
        Assert.Equal(Loudness.Music, Loudness.GainToDb(clip.Peak), 2);
        Assert.Equal(2, clip.Channels);
        // A silent buffer has no peak to scale from. Its samples must stay 0, and NaN from a
        // division by zero would fail this check as well.
        var silent = new PcmBuffer(100, 1, Rate).NormalizeTo(-12f);
        Assert.Equal(0f, silent.Peak);
    }

    /// <summary>
    /// Largest jump between neighbouring frames of one channel, for frames from up to but not
    /// including to. The pair that joins the end to the start is left out, so callers measure the
    /// seam themselves and compare it with this. A range of fewer than two frames gives 0.
    /// </summary>
    private static float MaxStep(PcmBuffer b, int from, int to, int channel)
    {
        float m = 0f;
        for (int i = from; i < to - 1; i++) m = MathF.Max(m, MathF.Abs(b[i + 1, channel] - b[i, channel]));
        return m;
    }

    private static float StepPercentile(PcmBuffer b, int channel, double p)
    {
        var steps = new float[b.Frames - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(b[i + 1, channel] - b[i, channel]);
        Array.Sort(steps);
        return steps[(int)(p * (steps.Length - 1))];
    }

    [Fact]
    public void CrossfadedLoopHasNoSeam()
    {
        // A tone whose length is not a whole number of cycles: looping it as is jumps.
        var buf = Sfx.Tone(Waveform.Sine, 333.3f, 333.3f, 1.0f, new Adsr(0f, 0f, 1f, 0f));
        buf.Mix(Sfx.Noise(NoiseColor.Brown, 1.0f, new Adsr(0f, 0f, 1f, 0f), seed: 9), 0f, 0.3f);
        int n = buf.Frames;
        float naiveSeam = MathF.Abs(buf[0, 0] - buf[n - 1, 0]);
        // Taken before the crossfade, so the limit for the finished seam comes from the untouched
        // signal.
        float inner = MaxStep(buf, 0, n, 0);
        Assert.True(naiveSeam > 3f * inner, "the fixture must have a seam to remove");

        buf.MakeSeamlessLoop(0.1f);
        int loop = buf.Frames;
        // The crossfade blends one end of the buffer into the other and so uses up its own length:
        // 0.1 s at 44100 Hz makes the loop 4410 frames shorter.
        Assert.Equal(n - (int)(0.1f * Rate), loop);
        float seam = MathF.Abs(buf[0, 0] - buf[loop - 1, 0]);
        // The seam may be slightly steeper than the steepest step inside, by 20 percent, since the
        // blend adds a little slope of its own.
        Assert.True(seam <= 1.2f * inner, $"seam step {seam} vs largest inner step {inner}");
    }

    /// <summary>
    /// Builds a new song on each call, so a render cannot affect a later one, and equal arguments
    /// describe equal songs. Eight beats at 120 beats a minute last 4 s, or 176400 frames at 44100
    /// Hz. The parts cover sustained, plucked, gliding and percussive sounds, plus echo and seeded
    /// timing variation.
    /// </summary>
    private static Song SmallSong(int seed, float beats = 8)
    {
        var song = new Song { Bpm = 120, LengthBeats = beats, Seed = seed };
        song.Add(Instruments.Pad(), "pad").AddChord(0, 4, Chord.Minor(57)).AddChord(4, 4, Chord.Major(53));
        var pluck = song.Add(Instruments.Pluck(), "pluck");
        pluck.EchoSend = 0.4f;
        // Shifts the notes by amounts that depend on Seed, which gives the determinism test
        // something to vary.
        pluck.Humanize = 0.02f;
        for (int i = 0; i < 8; i++) pluck.Add(i + 0.5f, 0.5f, Scale.Degree(69, Scale.MinorPentatonic, i));
        song.Add(Instruments.Bass(), "bass").Add(0, 3.9f, 45).Glide(4, 3.9f, 41, 43);
        song.Add(Instruments.Kick()).Pattern(0, 8, 1, 36, 0.9f);
        song.Add(Instruments.HiHat()).Pattern(0.5f, 8, 1, 42, 0.5f);
        song.Add(Instruments.Bell()).Add(7f, 1f, 81, 0.5f);
        return song;
    }

    [Fact]
    public void LoopingSongWrapsItsTailsSoTheLoopPointIsSmooth()
    {
        // Smooth parts whose notes, echoes and reverb ring across the loop point; bright pads,
        // bells and hats would hide a seam among their own steep steps.
        var song = new Song { Bpm = 120, LengthBeats = 8, Seed = 5 };
        // The glide lasts from beat 4 right up to beat 8, so its release falls beyond the loop
        // point and has to be wrapped to the start.
        song.Add(Instruments.Bass(), "bass").Add(0, 3.9f, 45).Glide(4, 4f, 41, 43);
        var pluck = song.Add(Instruments.Pluck(), "pluck");
        pluck.EchoSend = 0.4f;
        for (int i = 0; i < 8; i++) pluck.Add(i + 0.5f, 0.5f, Scale.Degree(57, Scale.MinorPentatonic, i));
        song.Add(Instruments.Kick()).Pattern(0, 8, 1, 36, 0.9f);
        // Eight beats of 0.5 s are 4 s, or 176400 frames. A looped render must have exactly that
        // length, because any tail left on the end would delay the repeat.
        int loopFrames = (int)MathF.Round(8 * song.SecondsPerBeat * Rate);
        var looped = song.Render(loop: true, Rate);
        Assert.Equal(loopFrames, looped.Frames);

        // What a plain cut would give: the pad, bell and echoes ringing at the end stop dead at the head.
        var cut = song.Render(loop: false, Rate);
        int near = Rate / 50; // 20 ms either side of the loop point
        for (int ch = 0; ch < 2; ch++)
        {
            // Steps on both sides of the loop point are measured, and the seam has to hide among
            // them with no extra margin.
            float local = MathF.Max(MaxStep(looped, loopFrames - near, loopFrames, ch), MaxStep(looped, 0, near, ch));
            float seam = MathF.Abs(looped[0, ch] - looped[loopFrames - 1, ch]);
            float cutLocal = MaxStep(cut, loopFrames - near, loopFrames, ch);
            float cutSeam = MathF.Abs(cut[0, ch] - cut[loopFrames - 1, ch]);
            Assert.True(seam <= local, $"channel {ch}: seam {seam} vs steps nearby {local}");
            // The control: the same song cut at the loop point does jump, by more than three times
            // the steps around it. If a change to the instruments made the cut smooth, the check
            // above would prove nothing.
            Assert.True(cutSeam > 3f * cutLocal, $"the fixture rings at the loop point: cut seam {cutSeam} vs steps nearby {cutLocal}");
        }
    }

    /// <summary>The whole-buffer way: repeat both loops into one float mix, then normalise and quantise it.</summary>
    private static short[] MixedThroughOneBuffer(int frames, PcmBuffer a, float ga, PcmBuffer b, float gb)
    {
        var mix = new PcmBuffer(frames, a.Channels, a.SampleRate);
        // Data holds the channels interleaved, so its length is a multiple of the channel count
        // and the modulo keeps left on left and right on right. Each loop wraps at its own length,
        // independent of the other.
        for (int i = 0; i < mix.Data.Length; i++) mix.Data[i] = a.Data[i % a.Data.Length] * ga + b.Data[i % b.Data.Length] * gb;
        return mix.ToClip("whole", Loudness.Music).ToPcm16();
    }

    [Theory]
    [InlineData(11, 1f, 1f, 3)]      // the two stems of a theme, accompaniment repeated three times
    [InlineData(12, 0.5f, 2f, 2)]    // uneven levels
    [InlineData(13, 1f, 0f, 1)]      // one stem muted
    public void LoopsMixStraightIntoTheClipWithTheSamplesOfTheWholeBufferMix(int seed, float ga, float gb, int repeats)
    {
        // The bed lasts 8 beats (4 s) and the melody 6 beats (3 s). With two repeats the clip is 8
        // s long, so the melody plays two and two thirds times and is cut at the end.
        var bed = SmallSong(seed).Render(loop: true);
        var melody = SmallSong(seed + 100, beats: 6).Render(loop: true);
        Assert.NotEqual(bed.Frames, melody.Frames); // the melody's loop wraps at its own length
        int frames = bed.Frames * repeats;

        var clip = PcmBuffer.LoopsToClip("theme", frames, bed, ga, melody, gb, Loudness.Music);

        var expected = MixedThroughOneBuffer(frames, bed, ga, melody, gb);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(frames, clip.Samples);
        // Compared as 16-bit values without tolerance: mixing straight into the clip must follow
        // the same order of scaling, adding and rounding as the float mix.
        Assert.Equal(expected, clip.ToPcm16());
        // The margin of 0.01 dB covers the rounding of the peak to a 16-bit step.
        Assert.InRange(Loudness.GainToDb(clip.Peak), Loudness.Music - 0.01f, Loudness.Music + 0.01f);
    }

    [Fact]
    public void SilentLoopsGiveASilentClipAndMismatchedLoopsAreRefused()
    {
        var quiet = new PcmBuffer(1000, 2);
        // 2500 frames from 1000-frame loops end in the middle of a repeat. With no peak to
        // normalise, the result must be zeros and not an error.
        var clip = PcmBuffer.LoopsToClip("quiet", 2500, quiet, 1f, quiet, 1f);
        Assert.Equal(2500, clip.Samples);
        Assert.All(clip.ToPcm16(), s => Assert.Equal(0, s));
        // A stereo and a mono loop cannot be mixed sample by sample, so the call throws instead of
        // pairing up the wrong channels.
        Assert.Throws<ArgumentException>(() => PcmBuffer.LoopsToClip("odd", 10, quiet, 1f, new PcmBuffer(10, 1), 1f));
    }

    [Fact]
    public void ReverbOnLentWorkAreasSoundsTheSameAsOnFreshOnes()
    {
        var dry = SmallSong(21).Render(loop: false);
        // Each Apply works on its own clone, which keeps dry the same input for both runs.
        var fresh = new Reverb { RoomSize = 0.8f, Damping = 0.6f }.Apply(dry.Clone());
        // Work areas left full of an earlier signal, and longer than needed.
        var input = Enumerable.Range(0, dry.Frames + 500).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        var wet = (float[])input.Clone();
        var lent = new Reverb { RoomSize = 0.8f, Damping = 0.6f }.Apply(dry.Clone(), input, wet);
        // Exact equality shows that nothing left in the lent arrays leaks into the sound, and that
        // their extra 500 entries are not read.
        Assert.Equal(fresh.Data, lent.Data);
        // A lent array must hold at least one value per frame. Ten are too few, and the call
        // refuses them instead of processing part of the signal.
        Assert.Throws<ArgumentException>(() => new Reverb().Apply(dry.Clone(), new float[10], wet));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_song_rendered_in_blocks_of_any_size_gives_the_samples_of_one_block(bool loop)
    {
        // Blocks shorter than an echo repeat, a reverb line and a note, uneven ones, and the whole song at once.
        var whole = SmallSong(31).Render(loop, Rate, int.MaxValue);
        // A block of 1 forces oscillators, filters, echo and reverb to carry their state across
        // every frame, and 97 puts block edges at odd places within notes. Since a new song is
        // built per pass, nothing is left over from the render before.
        foreach (int block in new[] { 1, 97, 4096 })
            Assert.Equal(whole.Data, SmallSong(31).Render(loop, Rate, block).Data);
    }

    [Fact]
    public void Echo_and_reverb_over_a_signal_in_pieces_sound_as_over_the_whole()
    {
        var dry = SmallSong(32).Render(loop: false);
        var wholeEcho = new Echo { Time = 0.21f, Feedback = 0.5f, Mix = 0.6f }.Apply(dry.Clone(), dryLevel: 0.8f);
        var wholeReverb = new Reverb { RoomSize = 0.8f, Damping = 0.6f }.Apply(dry.Clone());
        var pieces = dry.Clone();
        // A Stream keeps its delay lines between calls, so one instance must see the whole signal,
        // in order. It is built with the channel count and sample rate up front, since the spans
        // passed later carry neither.
        var echo = new Echo.Stream(new Echo { Time = 0.21f, Feedback = 0.5f, Mix = 0.6f }, 2, Rate);
        var reverbed = dry.Clone();
        var reverb = new Reverb.Stream(new Reverb { RoomSize = 0.8f, Damping = 0.6f }, 2, Rate);
        var input = new float[5000];
        var wet = new float[5000];
        for (int at = 0, k = 0; at < dry.Frames; k++)
        {
            // Multiplication and remainder bind equally from the left, so the size is 1 + (k *
            // 613) % 5000: 1, 614, 1227 and so on, wrapping to 518 at k = 9. It stays within 1 to
            // 5000, which fits the work arrays, and the minimum stops at the end of the signal.
            int n = Math.Min(dry.Frames - at, 1 + k * 613 % 5000);
            // Two interleaved channels put frame at at index 2 * at, while n counts frames and not
            // samples.
            echo.Process(pieces.Data.AsSpan(2 * at), n, dryLevel: 0.8f);
            reverb.Process(reverbed.Data.AsSpan(2 * at), n, input, wet);
            at += n;
        }
        Assert.Equal(wholeEcho.Data, pieces.Data);
        Assert.Equal(wholeReverb.Data, reverbed.Data);
    }

    [Fact]
    public void A_long_song_renders_in_little_more_memory_than_its_result_once_its_batch_has_work_buffers()
    {
        // A minute of music: song-long work buses would take several times the result.
        var song = new Song { Bpm = 120, LengthBeats = 120, Seed = 8 };
        var pad = song.Add(Instruments.Pad(), "pad");
        var pluck = song.Add(Instruments.Pluck(), "pluck");
        pluck.EchoSend = 0.4f;
        for (int bar = 0; bar < 30; bar++)
        {
            pad.AddChord(bar * 4, 4, Chord.Minor(57 + bar % 5));
            for (int i = 0; i < 8; i++) pluck.Add(bar * 4 + i * 0.5f, 0.5f, Scale.Degree(69, Scale.MinorPentatonic, i + bar));
        }
        // While this scope is open, renders share its work buffers instead of making their own.
        using var batch = SongWorkspace.Use();
        // The first render pays for those buffers. Measuring it would count them as part of the
        // song's cost.
        song.Render(loop: true); // the batch's work buffers are made once
        // The counter covers the calling thread alone, so memory allocated on other threads during
        // a render would not appear in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = song.Render(loop: true);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        long resultBytes = result.Data.Length * sizeof(float);
        // A minute of stereo floats is 60 * 44100 * 2 * 4 bytes, about 21.2 MB. The allowance of 1
        // MB is far below even one more buffer of that length.
        Assert.True(used < resultBytes + 1_000_000, $"{used / 1e6:0.0} MB allocated for a result of {resultBytes / 1e6:0.0} MB");
    }

    /// <summary>
    /// Two songs built separately from one seed must match sample for sample, which rules out
    /// shared or time-based randomness. Seed 12 must differ, or the seed would have no effect.
    /// </summary>
    [Fact]
    public void RenderingIsDeterministicPerSeed()
    {
        var a = SmallSong(seed: 11).Render(loop: true);
        var b = SmallSong(seed: 11).Render(loop: true);
        var c = SmallSong(seed: 12).Render(loop: true);
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, c.Data);

        var n1 = Sfx.Noise(NoiseColor.Pink, 0.1f, Adsr.Percussive(0.1f), seed: 4, FilterType.BandPass, 500f, 3000f);
        var n2 = Sfx.Noise(NoiseColor.Pink, 0.1f, Adsr.Percussive(0.1f), seed: 4, FilterType.BandPass, 500f, 3000f);
        Assert.Equal(n1.Data, n2.Data);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.SoftSquare)]
    public void OscillatorsRunAtTheirFrequencyWithinFullScale(Waveform w)
    {
        var osc = new Oscillator(w, 0.25f);
        int crossings = 0;
        float prev = osc.Next(441f, Rate), peak = MathF.Abs(prev);
        for (int i = 1; i < Rate; i++)
        {
            float y = osc.Next(441f, Rate);
            // A rise through zero happens once per cycle, so over one second the count is the
            // frequency. One more or less is allowed, as the second may begin or end near a
            // crossing.
            if (prev < 0f && y >= 0f) crossings++;
            peak = MathF.Max(peak, MathF.Abs(y));
            prev = y;
        }
        Assert.InRange(crossings, 440, 442);
        Assert.InRange(peak, 0.9f, 1.1f);
    }

    /// <summary>
    /// Root of the mean square, the usual measure of signal level. The sum is kept in double
    /// because adding tens of thousands of small squares in float would lose precision. The span
    /// must not be empty, as the division would give NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Sends a steady sine through the filter and returns the level change in decibels, with 0
    /// meaning unchanged. Both measurements skip the first 0.1 s, where the filter is still
    /// settling.
    /// </summary>
    private static float FilteredGainDb(FilterType type, float cutoff, float toneHz)
    {
        var tone = Sfx.Tone(Waveform.Sine, toneHz, toneHz, 0.5f, new Adsr(0f, 0f, 1f, 0f));
        float before = Rms(tone.Data.AsSpan(Rate / 10));
        var f = new Biquad(type, cutoff, 0.707f, Rate);
        // A Biquad remembers earlier samples, so the tone has to pass through it in order, and a
        // new filter is needed for each measurement.
        for (int i = 0; i < tone.Data.Length; i++) tone.Data[i] = f.Process(tone.Data[i]);
        return Loudness.GainToDb(Rms(tone.Data.AsSpan(Rate / 10)) / before);
    }

    /// <summary>
    /// Tones inside the pass band may lose at most 1 dB. 8000 Hz lies three octaves above the 1000
    /// Hz cutoff, where a second-order low-pass falling 12 dB per octave gives about -36 dB. The
    /// band-pass falls only half as fast on each side, hence its looser limit of -15 dB.
    /// </summary>
    [Theory]
    [InlineData(FilterType.LowPass, 100f, -1f, 0.1f)]
    [InlineData(FilterType.LowPass, 8000f, -80f, -30f)]
    [InlineData(FilterType.HighPass, 8000f, -1f, 0.1f)]
    [InlineData(FilterType.HighPass, 100f, -80f, -30f)]
    [InlineData(FilterType.BandPass, 1000f, -1f, 0.1f)]
    [InlineData(FilterType.BandPass, 60f, -80f, -15f)]
    public void BiquadsPassAndStopTheRightBands(FilterType type, float toneHz, float minDb, float maxDb)
    {
        float cutoff = type == FilterType.BandPass ? 1000f : 1000f;
        Assert.InRange(FilteredGainDb(type, cutoff, toneHz), minDb, maxDb);
    }

    [Theory]
    [InlineData(57)] // A3, 220 Hz
    [InlineData(69)] // A4, 440 Hz
    public void PluckedStringSoundsAtItsNoteAndDiesAway(int midi)
    {
        var note = Instruments.Pluck().RenderNote(Note.ToHz(midi), gate: 1.0f, seed: 2);
        var d = note.Data;
        // The autocorrelation peak gives the period.
        int best = 0;
        double bestScore = double.MinValue;
        // Lags from 44 to 440 samples cover pitches from about 1000 Hz down to 100 Hz. The
        // expected periods are about 200 samples for 220 Hz and 100 for 440 Hz.
        for (int lag = Rate / 1000; lag < Rate / 100; lag++)
        {
            double s = 0;
            // Starts 2000 samples in, past the noisy pluck. The highest index read is 11999 + 440,
            // which a note with a 1 s gate has room for.
            for (int i = 2000; i < 12000; i++) s += d[i] * d[i + lag];
            // For 440 Hz, lags of 200 or 300 line up as well, but the note is dying away, so the
            // shortest matching lag scores highest.
            if (s > bestScore) { bestScore = s; best = lag; }
        }
        float hz = Rate / (float)best;
        // The lag is a whole number, so the pitch comes out rounded: 44100 / 200 = 220.5 Hz and
        // 44100 / 100 = 441 Hz. Two percent leaves room for that.
        Assert.InRange(hz, Note.ToHz(midi) * 0.98f, Note.ToHz(midi) * 1.02f);
        // Compares 50 ms taken at 0.9 s, still within the gate, with the first 50 ms: the string
        // has to fade by itself, not because the note was released.
        Assert.True(Rms(d.AsSpan(Rate * 9 / 10, Rate / 20)) < 0.2f * Rms(d.AsSpan(0, Rate / 20)));
        Assert.Equal(0f, d[^1], 4);
    }

    [Fact]
    public void DrumsAndBellsStartAndEndOnSilence()
    {
        Instrument[] all = [Instruments.Kick(), Instruments.Snare(), Instruments.HiHat(), new DrumInstrument(DrumKind.Clap),
            new DrumInstrument(DrumKind.Tom), new DrumInstrument(DrumKind.OpenHat), Instruments.Bell(), Instruments.Pad(), Instruments.Bass(), Instruments.Lead()];
        foreach (var ins in all)
        {
            var b = ins.RenderNote(220f, 0.3f, seed: 1);
            // Has to come first: an instrument that rendered pure silence would pass the click
            // checks, and the search for its last sound would return -1.
            Assert.True(b.Peak > 0.05f, ins.GetType().Name);
            Assert.True(MathF.Abs(b.Data[0]) < 0.01f, ins.GetType().Name + " starts on a click");
            // Looks for the last non-zero sample, because zeros padding the end of the buffer
            // would hide a note that breaks off abruptly.
            int lastSound = Array.FindLastIndex(b.Data, v => v != 0f);
            Assert.True(MathF.Abs(b.Data[lastSound]) < 0.01f, ins.GetType().Name + " ends on a click");
        }
    }

    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("C4", 60, 261.626f)]
    [InlineData("C#4", 61, 277.183f)]
    [InlineData("Bb3", 58, 233.082f)]
    [InlineData("A5", 81, 880f)]
    [InlineData("C-1", 0, 8.176f)]
    public void NoteNamesAndFrequencies(string name, int midi, float hz)
    {
        Assert.Equal(midi, Note.Parse(name));
        Assert.Equal(hz, Note.ToHz(midi), 2);
        // FromHz gives a fractional note number, so the table's rounded frequencies need only
        // match to two decimals.
        Assert.Equal(midi, Note.FromHz(hz), 2);
    }

    [Fact]
    public void ChordAndScaleHelpers()
    {
        Assert.Equal([60, 64, 67], Chord.Major(60));
        // One inversion lifts the lowest note by an octave, 60 to 72, and the result stays in
        // rising order.
        Assert.Equal([64, 67, 72], Chord.Invert(Chord.Major(60), 1));
        // Degrees count from 0 and a major scale has seven, so 8 is one octave plus degree 1: 60 +
        // 12 + 2 = 74. Negative degrees go down the same way: -1 is degree 6 an octave lower, 60 +
        // 11 - 12 = 59.
        Assert.Equal(74, Scale.Degree(60, Scale.Major, 8));   // D5: an octave and a step up
        Assert.Equal(59, Scale.Degree(60, Scale.Major, -1));  // B3
        Assert.False(Note.TryParse("H2", out _));
        // The octave number is required; a letter alone is refused.
        Assert.False(Note.TryParse("C", out _));
    }

    [Fact]
    public void NoiseColoursTiltTowardsTheLowsAndStayInRange()
    {
        // Returns the share of the noise's energy that survives a 300 Hz low-pass, from 0 for
        // none. White noise spreads its energy evenly up to 22050 Hz, so only a percent or two is
        // left; pink and brown lean more to the lows. Being a ratio, it does not depend on how
        // loud a colour is.
        float LowShare(NoiseColor c)
        {
            var gen = new NoiseGenerator(c, 7);
            var lp = new Biquad(FilterType.LowPass, 300f, 0.707f, Rate);
            double all = 0, low = 0;
            for (int i = 0; i < Rate; i++)
            {
                float v = gen.Next();
                Assert.InRange(v, -1f, 1f);
                float l = lp.Process(v);
                all += v * v; low += l * l;
            }
            return (float)(low / all);
        }
        float white = LowShare(NoiseColor.White), pink = LowShare(NoiseColor.Pink), brown = LowShare(NoiseColor.Brown);
        Assert.True(white < pink && pink < brown, $"white {white}, pink {pink}, brown {brown}");
    }
}
