/*
 * Checks the list that holds behaviours sorted by key and lets them be walked while it changes. A
 * walk is BeginWalk, then Next until it returns null, then EndWalk; the Walk helper does this,
 * gathers the keys met and can change the list partway. Most tests compare one walk's keys with
 * the expected ones, then walk again to see the list's lasting state.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class BehaviourListTests
{
    /// <summary>
    /// Shared by all tests, with keys 0 to 63, so a test that needs a larger key must extend this
    /// range.
    /// </summary>
    private static readonly Dictionary<long, Item> Items = Enumerable.Range(0, 64).ToDictionary(i => (long)i, i => new Item(i));

    private static BehaviourList ListOf(params long[] keys)
    {
        var list = new BehaviourList();
        foreach (long key in keys) list.Add(Items[key], key);
        return list;
    }

    /// <summary>
    /// The change runs just after the item with key `after` has been met. The default of -1 matches
    /// no item, so by default nothing changes.
    /// </summary>
    private static List<long> Walk(BehaviourList list, long after = -1, Action<BehaviourList>? change = null, long keyLimit = long.MaxValue)
    {
        var met = new List<long>();
        list.BeginWalk();
        while (list.Next(keyLimit) is Item item)
        {
            met.Add(item.Key);
            if (item.Key == after) change?.Invoke(list);
        }
        list.EndWalk();
        return met;
    }

    [Fact]
    public void A_walk_meets_behaviours_in_key_order_whatever_order_they_came_in()
    {
        // Key 4 is added twice but must be held once, hence a count of 4 for five additions.
        var list = ListOf(6, 0, 4, 2, 4);

        Assert.Equal([0, 2, 4, 6], Walk(list));
        Assert.Equal(4, list.Count);
    }

    /// <summary>After meeting key 2 of 0, 2, 4, 6, one change; the rest of the walk and the next walk.</summary>
    [Theory]
    [InlineData(+1, new long[] { 0, 2, 4, 6 }, new long[] { 0, 1, 2, 4, 6 })]
    [InlineData(+5, new long[] { 0, 2, 4, 5, 6 }, new long[] { 0, 2, 4, 5, 6 })]
    [InlineData(+8, new long[] { 0, 2, 4, 6, 8 }, new long[] { 0, 2, 4, 6, 8 })]
    [InlineData(-4, new long[] { 0, 2, 6 }, new long[] { 0, 2, 6 })]
    [InlineData(-2, new long[] { 0, 2, 4, 6 }, new long[] { 0, 4, 6 })]
    [InlineData(-0, new long[] { 0, 2, 4, 6 }, new long[] { 2, 4, 6 })]
    public void A_change_during_a_walk_reaches_it_only_behind_the_walk_position(int change, long[] thisWalk, long[] nextWalk)
    {
        var list = ListOf(0, 2, 4, 6);
        void Apply(BehaviourList l)
        {
            // The sign picks the action: +5 adds key 5, and -4 removes key 4. Zero removes key 0,
            // so key 0 cannot be added this way. With the walk at 2, an added 1 waits for the next
            // walk while an added 5 is still met in this one.
            if (change > 0) l.Add(Items[change], change);
            else l.Remove(-change);
        }

        Assert.Equal(thisWalk, Walk(list, after: 2, change: Apply));
        Assert.Equal(nextWalk, Walk(list));
    }

    [Fact]
    public void Insertions_before_the_walk_position_after_holes_were_squeezed_out_do_not_repeat_a_behaviour()
    {
        var list = ListOf(0, 2, 4, 6, 8, 10);
        foreach (long key in new long[] { 0, 4, 6, 8 }) list.Remove(key);

        // At key 10, keys 0 and 6 go in before the position and 12 after it. The insertions push
        // 10 further along, so a position that did not move with it would meet 10 again.
        var met = Walk(list, after: 10, change: l =>
        {
            l.Add(Items[0], 0);
            l.Add(Items[6], 6);
            l.Add(Items[12], 12);
        });

        Assert.Equal([2, 10, 12], met);
        Assert.Equal([0, 2, 6, 10, 12], Walk(list));
    }

    [Fact]
    public void A_behaviour_taken_off_and_put_back_many_times_is_met_once_in_its_place()
    {
        var list = ListOf(Enumerable.Range(0, 40).Select(i => (long)i).ToArray());
        for (int round = 0; round < 10; round++)
        {
            // Even and odd keys are removed in turn. The loop below then adds all 40, of which 20
            // are still present and must not be doubled.
            for (long key = round % 2; key < 40; key += 2) list.Remove(key);
            Walk(list);
            for (long key = 0; key < 40; key++) list.Add(Items[key], key);
        }

        Assert.Equal(Enumerable.Range(0, 40).Select(i => (long)i), Walk(list));
        Assert.Equal(40, list.Count);
    }

    [Fact]
    public void A_walk_up_to_a_key_limit_stops_before_it_and_the_next_walk_starts_from_the_beginning()
    {
        var list = ListOf(1, 3, 5, 7);

        // The limit is exclusive: key 5 itself is not met.
        Assert.Equal([1, 3], Walk(list, keyLimit: 5));
        Assert.Equal([1, 3, 5, 7], Walk(list));
    }

    [Fact]
    public void Walks_do_not_nest()
    {
        var list = ListOf(1);
        list.BeginWalk();

        // The first walk has not been ended, so a second one is refused rather than disturbing its
        // position.
        Assert.Throws<InvalidOperationException>(list.BeginWalk);
    }

    private sealed class Item(long key) : Behaviour
    {
        public long Key { get; } = key;
    }
}
