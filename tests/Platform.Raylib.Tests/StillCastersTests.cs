/*
 * Exercises StillCasters, which decides from frame to frame whether a kept shadow map can be
 * reused. Each frame goes through BeginFrame, one Note per caster and then EndFrame, whose result
 * says whether the map must be drawn again. Frame wraps that order, and Settled repeats it until
 * the given casters are in the map. The tests then change casters or view and check the redraw
 * flag, each caster's state and the number of casters held.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class StillCastersTests
{
    private static readonly ShadowView Sun = new(new Vector3(0f, 100f, 0f), Vector3.Zero, Vector3.UnitZ, 80f, 160f, 4096);
    private static readonly CasterPlacement Rock = At(1, 0f), Tree = At(2, 5f), Hut = At(3, -5f);

    // Scenery enough to be worth a still map: a few casters standing still are cheaper drawn every
    // frame than a copy of the whole map.
    private static readonly CasterPlacement[] Forest = [.. Enumerable.Range(0, 20).Select(i => new CasterPlacement(9, Matrix4x4.CreateTranslation(i, 0f, -8f)))];

    private static CasterPlacement At(int mesh, float x) => new(mesh, Matrix4x4.CreateTranslation(x, 0f, 3f));

    private static CasterPlacement[] InForest(params CasterPlacement[] casters) => [.. casters, .. Forest];

    // One frame: every caster noted, then whether the map had to be drawn again and each caster's state.
    private static (bool Redraw, CasterState[] States) Frame(StillCasters still, ShadowView view, params CasterPlacement[] casters)
    {
        still.BeginFrame(view);
        // The collection expression runs the query at once. A lazy query would call Note only when
        // the states were read, after EndFrame had already decided.
        CasterState[] states = [.. casters.Select(c => still.Note(c))];
        return (still.EndFrame(), states);
    }

    private static StillCasters Settled(params CasterPlacement[] casters)
    {
        var still = new StillCasters();
        // Runs FramesToSettle + 1 frames: casters count as Moving for the first FramesToSettle,
        // and the one after draws them into the map. One frame fewer would return a still without
        // them.
        for (int f = 0; f <= StillCasters.FramesToSettle; f++) Frame(still, Sun, casters);
        return still;
    }

    [Fact]
    public void Casters_that_stay_put_go_into_the_map_once_and_are_then_kept()
    {
        var still = new StillCasters();
        var frames = new List<(bool Redraw, CasterState[] States)>();
        for (int f = 0; f < StillCasters.FramesToSettle + 4; f++) frames.Add(Frame(still, Sun, InForest(Rock)));

        Assert.True(frames[0].Redraw, "the first frame has no map yet");
        Assert.All(frames.Skip(1).Take(StillCasters.FramesToSettle - 1), f => Assert.False(f.Redraw));
        Assert.All(frames.Take(StillCasters.FramesToSettle), f => Assert.All(f.States, s => Assert.Equal(CasterState.Moving, s)));
        // In the frame that draws the map the casters are still reported as Settled; InMap comes
        // from the next frame on.
        var settling = frames[StillCasters.FramesToSettle];
        Assert.True(settling.Redraw);
        Assert.All(settling.States, s => Assert.Equal(CasterState.Settled, s));
        Assert.All(frames.Skip(StillCasters.FramesToSettle + 1), f =>
        {
            Assert.False(f.Redraw);
            Assert.All(f.States, s => Assert.Equal(CasterState.InMap, s));
        });
        // The rock and the 20 casters of the forest.
        Assert.Equal(21, still.Count);
    }

    /// <summary>
    /// In each change no caster matches the tree's old mesh and position: it shifts by 0.01, is
    /// gone, or has mesh 7 instead of 2.
    /// </summary>
    private static readonly Dictionary<string, CasterPlacement[]> ChangesOfTheTree = new()
    {
        ["moved"] = InForest(Rock, At(2, 5.01f), Hut),
        ["went away"] = InForest(Rock, Hut),
        ["drawn at another level of detail"] = InForest(Rock, At(7, 5f), Hut),
    };

    [Theory]
    [InlineData("moved")]
    [InlineData("went away")]
    [InlineData("drawn at another level of detail")]
    public void A_caster_of_the_map_that_is_missing_makes_it_drawn_again_without_it(string change)
    {
        var still = Settled(InForest(Rock, Tree, Hut));
        CasterPlacement[] next = ChangesOfTheTree[change];

        var (redraw, states) = Frame(still, Sun, next);

        Assert.True(redraw, change);
        // The map held 23 casters; rock, hut and the 20 of the forest remain. A moved or swapped
        // tree is not counted, as it has yet to settle.
        Assert.Equal(22, still.Count);
        Assert.Equal(CasterState.InMap, states[0]);
        // The start index is the hut's: 23 - 20 - 1 = 2 when the tree changed, 22 - 20 - 1 = 1
        // when it went away. The slice between rock and hut is then the tree, or empty.
        Assert.All(states[(next.Length - Forest.Length - 1)..], s => Assert.Equal(CasterState.InMap, s));
        Assert.All(states[1..(next.Length - Forest.Length - 1)], s => Assert.Equal(CasterState.Moving, s));
        Assert.False(Frame(still, Sun, next).Redraw, "the new map holds what stayed");
    }

    [Fact]
    public void Another_view_of_the_sun_or_map_size_draws_the_map_again()
    {
        var still = Settled(Forest);
        ShadowView moved = Sun with { Position = new Vector3(1f, 100f, 0f) };

        Assert.True(Frame(still, moved, Forest).Redraw);
        Assert.True(Frame(still, moved with { Size = 2048 }, Forest).Redraw);
        // The same view twice in a row keeps the map, so the redraws above come from the changes
        // alone.
        Assert.False(Frame(still, moved with { Size = 2048 }, Forest).Redraw);
    }

    [Fact]
    public void A_caster_that_moves_every_frame_is_always_drawn_and_never_spoils_the_map()
    {
        var still = Settled(InForest(Rock));
        for (int f = 0; f < StillCasters.FramesToSettle * 3; f++)
        {
            // Mesh 4 stands at a new x each frame, so it never settles and never enters the map;
            // its absence from the map must not count as a change.
            var (redraw, states) = Frame(still, Sun, InForest(At(4, f * 0.1f), Rock));
            Assert.False(redraw);
            Assert.Equal(CasterState.Moving, states[0]);
            Assert.All(states[1..], s => Assert.Equal(CasterState.InMap, s));
        }
    }

    [Fact]
    public void One_of_two_identical_casters_going_leaves_the_same_depths_and_the_map_as_it_is()
    {
        var still = Settled(InForest(Rock, Rock, Tree));

        var (redraw, states) = Frame(still, Sun, InForest(Rock, Tree));

        Assert.False(redraw);
        Assert.All(states, s => Assert.Equal(CasterState.InMap, s));
    }

    [Fact]
    public void Casters_settling_outside_the_map_are_drawn_each_frame_until_there_are_enough_to_draw_it_again()
    {
        // Meshes 10 to 25 at different places, so no crate equals another or a caster of the
        // forest.
        CasterPlacement[] crates = [.. Enumerable.Range(0, 16).Select(i => At(10 + i, i))];
        CasterPlacement[] few = InForest([.. crates[..3]]), many = InForest(crates);

        var withFew = Settled(Forest);
        for (int f = 0; f < StillCasters.FramesToSettle; f++) Assert.False(Frame(withFew, Sun, few).Redraw);
        var (redraw, states) = Frame(withFew, Sun, few);
        Assert.False(redraw, "three settled crates are cheaper drawn each frame");
        // Settled without a redraw means the caster stands still but is not in the map.
        Assert.Equal([CasterState.Settled, CasterState.Settled, CasterState.Settled], states[..3]);

        var withMany = Settled(Forest);
        for (int f = 0; f < StillCasters.FramesToSettle; f++) Assert.False(Frame(withMany, Sun, many).Redraw);
        Assert.True(Frame(withMany, Sun, many).Redraw, "sixteen are worth drawing the map again for");
        // 20 from the forest and 16 crates.
        Assert.Equal(36, withMany.Count);
    }
}
