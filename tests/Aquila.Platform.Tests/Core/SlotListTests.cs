/*
 * Drives SlotList through short scripts of adds, removals, compactions and clears, and compares
 * the slots left behind with text such as "a _ c". Items carry their own slot numbers, so Run
 * checks both sides after a script: the list's slots and the number stored in the item. The later
 * tests use the same items in two lists, change a list during a walk, and measure allocations once
 * the list has grown.
 */
namespace Aquila.Platform.Tests.Core;

public class SlotListTests
{
    /// <summary>An item that can stand in two lists at once, as a behaviour stands in several hook lists.</summary>
    private sealed class Item(string name) : ISlotted
    {
        /// <summary>
        /// Holds slot index plus one for list 0 and list 1, so the default 0 means "not in that
        /// list". SlotOf hands out a reference so that the list can write the number in place.
        /// </summary>
        private int first, second;
        public readonly string Name = name;
        public ref int SlotOf(int list) => ref list == 0 ? ref first : ref second;
        public override string ToString() => Name;
    }

    /// <summary>
    /// Runs the steps ("+a" adds, "-a" removes, "|" compacts, "!" clears) and returns the slots as
    /// text, "_" for a hole, after checking that every item knows its slot and the others know they are out.
    /// </summary>
    private static string Run(SlotList<Item> list, Dictionary<string, Item> items, string steps, int id = 0)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|") { list.Compact(); continue; }
            if (step == "!") { list.Clear(); continue; }
            var name = step[1..];
            // A name is created on first use even by a removal, so "-a +a" starts by removing an
            // item that was never added.
            if (!items.TryGetValue(name, out var it)) items[name] = it = new Item(name);
            if (step[0] == '+') list.Add(it); else list.Remove(it);
        }
        var slots = new List<string>();
        var inList = new HashSet<Item>();
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            slots.Add(it?.Name ?? "_");
            if (it is null) continue;
            Assert.Equal(i + 1, it.SlotOf(id));
            inList.Add(it);
        }
        // Items known to the dictionary but missing from the list must have their number back at
        // 0; a stale one would make a later add or remove act on the wrong slot.
        foreach (var it in items.Values.Where(x => !inList.Contains(x))) Assert.Equal(0, it.SlotOf(id));
        Assert.Equal(inList.Count, list.LiveCount);
        Assert.Equal(slots.Where(s => s != "_"), list.Select(x => x.Name));
        return string.Join(" ", slots);
    }

    /// <summary>
    /// Ordered lists leave a hole on removal until "|" closes it. Unordered ones move the last item
    /// into the gap: "+a +b +c -a" puts c in slot 0 and gives "c b".
    /// </summary>
    [Theory]
    [InlineData(true, "+a +b +c -b", "a _ c")]
    [InlineData(true, "+a +b +c -b |", "a c")]
    [InlineData(true, "+a +b +c -a -c | +d", "b d")]
    [InlineData(true, "+a +a +b", "a b")]
    [InlineData(true, "-a +a", "a")]
    [InlineData(true, "+a -a +a", "_ a")]
    [InlineData(true, "+a +b -a -a", "_ b")]
    [InlineData(true, "+a -a | | +b", "b")]
    [InlineData(true, "+a +b -a ! +b", "b")]
    [InlineData(false, "+a +b +c -a", "c b")]
    [InlineData(false, "+a +b +c -c +d", "a b d")]
    [InlineData(false, "+a +b -a -a +a", "b a")]
    [InlineData(false, "+a -a", "")]
    public void Slots_after_steps(bool ordered, string steps, string expected)
    {
        var list = new SlotList<Item>(ordered: ordered);
        Assert.Equal(expected, Run(list, new(), steps));
    }

    [Fact]
    public void One_item_keeps_a_separate_slot_in_each_list()
    {
        var items = new Dictionary<string, Item>();
        var first = new SlotList<Item>(0);
        var second = new SlotList<Item>(1);
        Run(first, items, "+a +b");
        Assert.Equal("b a", Run(second, items, "+b +a", 1));
        // Only the first list gets a hole; a's number for the second list must stay 2, which the
        // empty script on the next line verifies.
        Assert.Equal("_ b", Run(first, items, "-a"));
        Assert.Equal("b a", Run(second, items, "", 1));
    }

    [Fact]
    public void A_walk_by_index_survives_removal_and_reaches_items_added_on_the_way()
    {
        var items = new Dictionary<string, Item>();
        var list = new SlotList<Item>();
        Run(list, items, "+a +b +c");
        var seen = new List<string>();
        // Count is read again on each round, so d, appended in slot 3 while a is visited in slot
        // 0, is still reached. Slots 0 and 1 are holes by then and c keeps slot 2.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } it) continue;
            seen.Add(it.Name);
            if (it.Name == "a") { list.Remove(items["b"]); list.Remove(it); Run(list, items, "+d"); }
        }
        Assert.Equal(["a", "c", "d"], seen);
        // Slot 0 is a hole here: the list's own indexer gives null for it, while the interface's
        // indexer throws.
        Assert.Throws<InvalidOperationException>(() => ((IReadOnlyList<Item>)list)[0]);
        Assert.Equal("c d", Run(list, items, "|"));
    }

    [Fact]
    public void Growing_past_the_first_block_keeps_order_and_the_steady_state_allocates_nothing()
    {
        var list = new SlotList<Item>();
        var all = Enumerable.Range(0, 100).Select(i => new Item(i.ToString())).ToArray();
        foreach (var it in all) list.Add(it);
        Assert.Equal(all, list);
        void Cycle()
        {
            for (int i = 0; i < all.Length; i += 2) list.Remove(all[i]);
            list.Compact();
            for (int i = 0; i < all.Length; i += 2) list.Add(all[i]);
            foreach (var it in list) _ = it.Name;
            list.Compact();
        }
        // The first round is left out of the measurement, so one-time allocations do not count. It
        // also moves the even items behind the odd ones, and the measured round ends in that same
        // order.
        Cycle();
        Assert.Equal(0, Allocations.Measure(Cycle));
        Assert.Equal(all.Where((_, i) => i % 2 == 1).Concat(all.Where((_, i) => i % 2 == 0)), list);
    }
}
