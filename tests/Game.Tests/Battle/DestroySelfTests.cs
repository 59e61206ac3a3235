/*
 * Checks the DestroySelf timer, which removes its object once the given time has passed since its
 * start.
 */
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;

namespace Merla.Game.Tests.Battle;

public class DestroySelfTests
{
    /// <summary>
    /// A time of zero is over in the first frame; a time of 1 is still running after 30 frames and
    /// over by the 61st.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(1f, 30, false)]
    [InlineData(1f, 61, true)]
    public void The_object_goes_the_given_time_after_the_start(float time, int frames, bool gone)
    {
        var battle = new UnitsFixture();
        var prop = battle.Engine.Scenes.Create("Prop");
        prop.AddComponent(new DestroySelf { time = time });

        battle.Frames(frames);

        Assert.Equal(gone, prop.IsDestroyed);
    }

    [Fact]
    public void A_disabled_timer_waits_until_it_is_enabled()
    {
        var battle = new UnitsFixture();
        var prop = battle.Engine.Scenes.Create("Prop");
        var timer = prop.AddComponent(new DestroySelf { time = 0f, Enabled = false });
        // Ten frames would be plenty for a time of zero, so only the disabled state keeps the
        // object alive; after enabling, one frame is enough.
        battle.Frames(10);
        Assert.False(prop.IsDestroyed);

        timer.Enabled = true;
        battle.Frames(1);

        Assert.True(prop.IsDestroyed);
    }
}
