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

    [Theory]
    [InlineData(100, 1, 2)]       // one table, every other key removed
    [InlineData(100, 3, 1)]       // everything removed
    [InlineData(3000, 7, 3)]      // through growth, runs that wrap round the table end
    [InlineData(20000, 11, 5)]
    public void RemovingKeysLeavesEveryOtherKeyFindable(int keys, int ids, int every)
    {
        var index = new PairIndex();
        var model = new Dictionary<long, int>();
        var rng = new Random(keys);
        for (int i = 0; i < keys; i++)
        {
            long key = Key(i / ids + 1, i % ids + 100_000);
            index.Add(key, i);
            model[key] = i;
            // Removals between additions, so removed buckets are reused by later keys.
            if (i % every == 0 && rng.Next(2) == 0)
            {
                long victim = Key(rng.Next(i / ids + 1) + 1, rng.Next(ids) + 100_000);
                Assert.Equal(model.Remove(victim), index.Remove(victim));
            }
        }
        foreach (var key in model.Keys.ToList())
            if (key % every == 0) { Assert.True(index.Remove(key)); model.Remove(key); }
        Assert.Equal(model.Count, index.Count);
        for (int i = 0; i < keys; i++)
        {
            long key = Key(i / ids + 1, i % ids + 100_000);
            Assert.Equal(model.TryGetValue(key, out int slot) ? slot : -1, index.Find(key));
        }
        Assert.False(index.Remove(Key(1, 1)));
    }

    [Fact]
    public void RemovalKeepsKeysWhoseProbeRunWrapsRoundTheTableEnd()
    {
        // In the first table (256 buckets): two keys at home in bucket 254, one in bucket 0, so
        // they sit in 254, 255 and 0. Removing the first must move the second back and keep the third.
        var home254 = new List<long>();
        long home0 = -1;
        for (int n = 0; home254.Count < 2 || home0 < 0; n++)
        {
            long key = Key(1, n);
            int bucket = PairIndex.Hash(key) & 255;
            if (bucket == 254 && home254.Count < 2) home254.Add(key);
            else if (bucket == 0 && home0 < 0) home0 = key;
        }
        var index = new PairIndex();
        index.Add(home254[0], 0);
        index.Add(home254[1], 1);
        index.Add(home0, 2);
        Assert.True(index.Remove(home254[0]));
        Assert.Equal(1, index.Find(home254[1]));
        Assert.Equal(2, index.Find(home0));
        Assert.Equal(-1, index.Find(home254[0]));
    }
}
