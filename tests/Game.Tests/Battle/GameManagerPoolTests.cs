/*
 * Checks the bullet and rocket pools that a level's manager fills, by running a fixture level for
 * some frames and then reading the pools. One test varies the number of tower points to pin down
 * pool size, keys and scene parents. The other shows that pooled items stay dormant until
 * something activates them.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;

namespace Merla.Game.Tests.Battle;

public class GameManagerPoolTests
{
    /// <summary>
    /// With 4 points the manager must own 4 × 30 = 120 bullets under keys 0 to 119 and 4 × 5 = 20
    /// rockets under keys 0 to 19. With 0 points both pools are empty, yet their parent objects
    /// must still exist.
    /// </summary>
    [Theory]
    [InlineData(4, 120, 20)]
    [InlineData(1, 30, 5)]
    [InlineData(0, 0, 0)]
    public void Pools_hold_30_bullets_and_5_rockets_per_tower_point_keyed_from_0(int points, int bullets, int rockets)
    {
        var level = ControllerFixture.Load(new ControllerSetup
        {
            TowerPoints = Enumerable.Range(0, points).Select(i => new Vector3(i * 10f, 0f, 0f)).ToArray(),
        });
        level.Frame();
        var manager = level.Manager;

        Assert.Equal(Enumerable.Range(0, bullets), manager.BulletsPool.Keys.Order());
        Assert.Equal(Enumerable.Range(0, rockets), manager.RocketsPool.Keys.Order());
        Assert.Equal("BulletsPool", manager.BulletsPoolParent.Name);
        Assert.Equal("RocketsPool", manager.RocketsPoolParent.Name);
        Assert.Null(manager.BulletsPoolParent.Parent);
        Assert.All(manager.BulletsPool.Values, b => Assert.Same(manager.BulletsPoolParent, b.SceneObject.Parent));
        Assert.All(manager.RocketsPool.Values, r => Assert.Same(manager.RocketsPoolParent, r.SceneObject.Parent));
        // Different keys could still lead to one shared bullet, so the values are checked for
        // duplicates as well.
        Assert.Equal(bullets, manager.BulletsPool.Values.Distinct().Count());
    }

    [Fact]
    public void Pooled_items_are_parked_inactive_before_their_start_hooks_can_run()
    {
        var level = ControllerFixture.Load(new ControllerSetup { TowerPoints = [Vector3.Zero] });
        level.Frames(20);
        var manager = level.Manager;

        Assert.All(manager.BulletsPool.Values, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(manager.RocketsPool.Values, r => Assert.False(r.SceneObject.ActiveSelf));
        // A bullet's start hook schedules its time-out; none has run while the pool sits idle.
        Assert.All(manager.BulletsPool.Values, b => Assert.False(b.IsInvoking("Deactivate")));
        Assert.All(manager.RocketsPool.Values, r => Assert.False(r.IsInvoking("DeActivate")));

        // Activating one bullet shows that the idle checks above can fail: its start hook runs in
        // the next frame and schedules the time-out.
        var bullet = manager.BulletsPool[0];
        bullet.SceneObject.SetActive(true);
        level.Frame();
        Assert.True(bullet.IsInvoking("Deactivate"));
    }
}
