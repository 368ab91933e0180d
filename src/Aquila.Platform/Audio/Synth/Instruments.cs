namespace Aquila.Platform.Audio.Synth;

/// <summary>Ready-made instruments in the game's soft, unharsh palette.</summary>
public static class Instruments
{
    /// <summary>A wide, slow pad: detuned saws through a low-pass, with a little vibrato.</summary>
    public static ToneInstrument Pad() => new()
    {
        Waveform = Waveform.Saw, Unison = 3, DetuneCents = 12f,
        Envelope = new Adsr(0.6f, 0.8f, 0.75f, 1.2f),
        Cutoff = 1100f, Resonance = 0.7f, FilterEnvelope = 1.6f,
        VibratoCents = 6f, VibratoRate = 4.5f, VibratoDelay = 0.8f, Level = 0.35f,
    };

    /// <summary>A round bass: a soft square with a sine sub and a short filter pluck.</summary>
    public static ToneInstrument Bass() => new()
    {
        Waveform = Waveform.SoftSquare, SubLevel = 0.6f,
        Envelope = new Adsr(0.008f, 0.25f, 0.6f, 0.12f),
        Cutoff = 350f, Resonance = 0.9f, FilterEnvelope = 4f, Drive = 0.8f, Level = 0.5f,
    };

    /// <summary>A singing lead: a triangle with delayed vibrato.</summary>
    public static ToneInstrument Lead() => new()
    {
        Waveform = Waveform.Triangle, Envelope = new Adsr(0.02f, 0.15f, 0.7f, 0.25f),
        Cutoff = 3500f, FilterEnvelope = 1.5f, VibratoCents = 15f, VibratoRate = 5.5f, VibratoDelay = 0.25f, Level = 0.45f,
    };

    public static PluckInstrument Pluck() => new();
    public static BellInstrument Bell() => new();
    public static DrumInstrument Kick() => new(DrumKind.Kick);
    public static DrumInstrument Snare() => new(DrumKind.Snare);
    public static DrumInstrument HiHat() => new(DrumKind.HiHat);
}
