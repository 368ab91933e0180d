using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// Noise for the effects. "Brown" here is pink noise through a low-pass: deep and rumbling like
/// brown noise, but never pinned at full scale, so it never drops out into flat, silent stretches.
/// </summary>
internal struct NoiseSource
{
    private NoiseGenerator gen;
    private OnePole lp;
    private readonly bool deep;

    public NoiseSource(NoiseColor color, int seed)
    {
        deep = color == NoiseColor.Brown;
        gen = new NoiseGenerator(deep ? NoiseColor.Pink : color, seed);
        lp = new OnePole(FilterType.LowPass, 300f, AudioKit.Rate);
    }

    public float Next() => deep ? lp.Process(gen.Next()) * 4f : gen.Next();
}
