/*
 * Checks which object a look-up by name returns when several share the name. Each test creates
 * namesakes in a known order, changes activity, names or lifetime, and compares the result by
 * identity, since the names alone would not tell them apart.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

/// <summary>Look-ups by name give the first live, active object of that name in creation order, through renames and destruction.</summary>
public class FindByNameTests
{
    private readonly HeadlessHost _host = TestEngines.Host();

    private SceneManager Scenes => _host.Engine.Scenes;

    [Fact]
    public void The_first_active_namesake_in_creation_order_is_found()
    {
        var first = Scenes.Create("Target");
        var parent = Scenes.Create("Parent");
        var second = Scenes.Create("Target", parent);
        var third = Scenes.Create("Target");

        Assert.Same(first, Scenes.Find("Target"));
        first.SetActive(false);
        // The second object's own flag is still on, but its parent is off, so it is passed over
        // and the third is found.
        parent.SetActive(false);
        Assert.Same(third, Scenes.Find("Target"));
        parent.SetActive(true);
        Assert.Same(second, Scenes.Find("Target"));
        Assert.Null(Scenes.Find("Nobody"));
    }

    [Fact]
    public void A_renamed_object_is_found_by_its_new_name_in_its_place_by_creation_order()
    {
        var early = Scenes.Create("Early");
        var late = Scenes.Create("Target");

        // The renamed object was created first, so it comes before `late` although it took the
        // name later.
        early.Name = "Target";
        Assert.Same(early, Scenes.Find("Target"));
        Assert.Null(Scenes.Find("Early"));

        early.Name = "Early";
        Assert.Same(late, Scenes.Find("Target"));
        Assert.Same(early, Scenes.Find("Early"));
    }

    [Fact]
    public void A_destroyed_object_is_found_until_the_end_of_its_frame_and_never_after()
    {
        var doomed = Scenes.Create("Target");
        var spare = Scenes.Create("Target");
        Scenes.Destroy(doomed);

        Assert.Same(doomed, Scenes.Find("Target"));
        // Destroy only marks the object; the end of this frame removes it, and the spare takes
        // over.
        _host.Frame();
        Assert.Same(spare, Scenes.Find("Target"));
        Scenes.Destroy(spare);
        _host.Frame();
        Assert.Null(Scenes.Find("Target"));
        // Arguments are evaluated left to right, so the object is created before the search. A
        // name whose objects have all gone must work again for a new one.
        Assert.Same(Scenes.Create("Target"), Scenes.Find("Target"));
    }
}
