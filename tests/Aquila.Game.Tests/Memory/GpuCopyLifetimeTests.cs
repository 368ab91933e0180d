/*
 * Checks that sweeping a WeakIdentityMap frees a copy when its key was collected or its LastUsed
 * is too old, and spares the others.
 */
using System.Runtime.CompilerServices;
using Aquila.Desktop;

namespace Aquila.Game.Tests.Memory;

/// <summary>The window's GPU copies follow their platform objects: a copy never keeps its object, and goes at the sweep after the object does.</summary>
public class GpuCopyLifetimeTests
{
    /// <summary>
    /// Not inlined, so no stack slot of the test can keep the key alive through the forced
    /// collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference AddGone(WeakIdentityMap<GpuCache.GpuTexture> map)
    {
        var gone = new object();
        map.GetOrAdd(gone).LastUsed = 100;
        return new WeakReference(gone);
    }

    [Fact]
    public void A_copy_is_found_by_its_object_and_freed_once_the_object_is_collected_or_long_unused()
    {
        var map = new WeakIdentityMap<GpuCache.GpuTexture>();
        var freed = new List<GpuCache.GpuTexture>();
        var kept = new object();
        var old = new object();
        var keptCopy = map.GetOrAdd(kept);
        Assert.Same(keptCopy, map.GetOrAdd(kept));
        keptCopy.LastUsed = 100;
        var oldCopy = map.GetOrAdd(old);
        oldCopy.LastUsed = 10;
        var gone = AddGone(map);
        Assert.Equal(3, map.Count);

        for (int i = 0; i < 3 && gone.IsAlive; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Assert.False(gone.IsAlive, "the map kept its object alive");
        // At frame 150 the copy last used at 10 is 140 old, past 60, and goes; the one at 100 is
        // 50 old and stays. The collected key's copy is also only 50 old.
        map.Sweep(frame: 150, maxAge: 60, freed.Add);

        Assert.Equal(2, freed.Count);
        Assert.Contains(oldCopy, freed);
        Assert.DoesNotContain(keptCopy, freed);
        Assert.Equal(1, map.Count);
        Assert.True(map.TryGetValue(kept, out var still) && ReferenceEquals(still, keptCopy));
        Assert.False(map.TryGetValue(old, out _));
        // Keeps this key alive past the sweep, so age alone explains its freed copy.
        GC.KeepAlive(old);
    }
}
