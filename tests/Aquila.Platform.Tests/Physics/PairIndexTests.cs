using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class PairIndexTests
{
    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    [Fact]
    public void FindsEveryKeyThroughGrowthAndNothingElse()
    {
        var index = new PairIndex();
        // Far more keys than the first table holds, packed as collider pairs are, with clustered ids.
        for (int i = 0; i < 5000; i++) index.Add(Key(i / 7 + 1, i % 7 + 100_000), i);
        Assert.Equal(5000, index.Count);
        for (int i = 0; i < 5000; i++) Assert.Equal(i, index.Find(Key(i / 7 + 1, i % 7 + 100_000)));
        Assert.Equal(-1, index.Find(Key(100_000, 1)));          // the same ids the other way round
        Assert.Equal(-1, index.Find(Key(5000, 100_000)));

        index.Reset(10);
        Assert.Equal(0, index.Count);
        Assert.Equal(-1, index.Find(Key(1, 100_000)));
        index.Add(Key(3, 4), 0);
        Assert.Equal(0, index.Find(Key(3, 4)));
    }
}
