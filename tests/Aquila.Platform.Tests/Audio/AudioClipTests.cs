using Aquila.Platform.Audio;

namespace Aquila.Platform.Tests.Audio;

public class AudioClipTests
{
    // Clips keep 16-bit samples: a float written in comes back within half a step of 16-bit
    // full scale, out-of-range values come back clamped, NaN as silence.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Samples_round_trip_through_sixteen_bits(float written, float read)
    {
        var clip = AudioClip.Create("c", [written, 0.1f], 2, 44100);
        Assert.Equal(read, clip[0], 1f / 65534f);
        Assert.Equal(read, clip.ToFloats()[0], 1f / 65534f);
        Span<float> one = stackalloc float[2];
        Assert.Equal(2, clip.GetData(one));
        Assert.Equal(clip[0], one[0]);
        Assert.Equal(1, clip.Samples);
    }

    [Fact]
    public void Sixteen_bit_input_is_kept_exactly_and_the_most_negative_value_reads_as_full_scale()
    {
        short[] pcm = [short.MinValue, -1, 0, 1, short.MaxValue, 1234];
        var clip = AudioClip.Create("p", pcm, 1, 22050);
        Assert.Equal(pcm, clip.ToPcm16());
        Assert.Equal(-1f, clip[0]);
        Assert.Equal(1f, clip[4]);
        Assert.Equal(1f, clip.Peak);
    }
}
