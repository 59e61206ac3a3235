/*
 * Checks the panel animator, whose "open" parameter moves Progress between 0 and 1 over Duration
 * and slides the UiRect on the same object between the closed and open positions. Frames of 0.1
 * seconds with a duration of 1 make each frame worth 0.1 of progress.
 */
using System.Numerics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void The_open_parameter_slides_the_panel_over_the_duration_and_back()
    {
        var host = TestEngines.Host();
        var canvas = host.Engine.Scenes.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = host.Engine.Scenes.Create("Panel", canvas);
        var rect = panel.AddComponent<UiRect>();
        var animator = panel.AddComponent(new Animator { ClosedPosition = new Vector2(-800f, 0f), OpenPosition = Vector2.Zero, Duration = 1f });

        host.Frames(5, 0.1f);
        Assert.False(animator.GetBool("open"));
        Assert.Equal(0f, animator.Progress);
        // The rect was never placed by the test, so the animator itself must put it at the closed
        // position.
        Assert.Equal(new Vector2(-800f, 0f), rect.AnchoredPosition);

        animator.SetBool("open", true);
        host.Frames(5, 0.1f);
        Assert.Equal(0.5f, animator.Progress, 1e-4f);
        Assert.True(animator.IsInTransition);
        Assert.Equal(-400f, rect.AnchoredPosition.X, 0.1f);

        // Six more frames would bring progress to 1.1, so this also checks that it stops at 1.
        host.Frames(6, 0.1f);
        Assert.Equal(1f, animator.Progress);
        Assert.False(animator.IsInTransition);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        animator.SetBool("open", false);
        host.Frames(3, 0.1f);
        // Closing counts down from where the panel is: three frames take 1 to 0.7.
        Assert.Equal(0.7f, animator.Progress, 1e-4f);
    }

    [Fact]
    public void The_slide_runs_on_game_time()
    {
        var host = TestEngines.Host();
        var animator = host.Engine.Scenes.Create("Panel").AddComponent(new Animator { Duration = 1f });
        animator.SetBool("open", true);
        // With game time stopped, ten frames add nothing; on real time they would have finished
        // the slide.
        host.Engine.Time.TimeScale = 0f;
        host.Frames(10, 0.1f);
        Assert.Equal(0f, animator.Progress);
    }
}
