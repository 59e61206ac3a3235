/*
 * Follows the opacity and sound of a toast through fade-in, stay and fade-out, and through a
 * repeated show, a cancel and a refused show. The nested Toast builds the object with its canvas
 * group, audio source and fader and runs one zero-length frame to start them. Tests then call Show
 * or Cancel and move time on in fixed steps.
 */
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Connectivity;

public class FadeOutCanvasTests
{
    /// <summary>
    /// A quarter is exact in binary, so summed steps meet the fade limits without drift; the 0.5 s
    /// fade takes two steps.
    /// </summary>
    private const float Step = 0.25f;

    private sealed class Toast : GameHost
    {
        public Toast()
        {
            var o = Engine.Scenes.Create("Toast");
            Group = o.AddComponent(new CanvasGroup { Alpha = 0f });
            Sound = o.AddComponent(new AudioSource { Clip = new ClipSynth().Tone("toast", 440f, 3f) });
            Fade = o.AddComponent(new FadeOutCanvas { fadeDuration = 0.5f, toastDuration = 2f });
            Host.Frame(0f);
        }

        public CanvasGroup Group { get; }
        public AudioSource Sound { get; }
        public FadeOutCanvas Fade { get; }

        /// <summary>
        /// Rounding guards against a quotient just under a whole number, which the cast alone would
        /// cut by a frame.
        /// </summary>
        public void Run(float seconds) => Host.Frames((int)MathF.Round(seconds / Step), Step);
    }

    [Fact]
    public void A_toast_fades_in_stays_and_fades_out_by_the_elapsed_fraction()
    {
        using var t = new Toast();
        t.Fade.Show();
        Assert.Equal(0f, t.Group.Alpha);
        Assert.True(t.Sound.IsPlaying);

        t.Run(0.25f);
        Assert.Equal(0.5f, t.Group.Alpha, 5);
        t.Run(0.5f);
        Assert.Equal(1f, t.Group.Alpha);
        // Now 2.25 s after Show: the fade-out began at 2 s and is 0.25 / 0.5 through, hence half
        // opacity.
        t.Run(1.5f);
        Assert.Equal(0.5f, t.Group.Alpha, 5);
        t.Run(0.5f);
        Assert.Equal(0f, t.Group.Alpha);
    }

    [Fact]
    public void Showing_again_hides_the_first_toast_at_once_cancels_its_fade_out_and_restarts_the_sound()
    {
        using var t = new Toast();
        t.Fade.Show();
        t.Run(1f);
        Assert.True(t.Sound.Time > 0f);

        t.Fade.Show();
        Assert.Equal(0f, t.Group.Alpha);
        Assert.True(t.Sound.IsPlaying);
        Assert.Equal(0f, t.Sound.Time);

        // The first toast's fade-out would have begun two seconds after the first show.
        t.Run(1.75f);
        Assert.Equal(1f, t.Group.Alpha);
        t.Run(0.75f);
        Assert.Equal(0f, t.Group.Alpha);
    }

    [Fact]
    public void Cancelling_a_shown_toast_hides_it_at_once_and_no_fade_out_follows()
    {
        using var t = new Toast();
        t.Fade.Show();
        t.Run(1f);
        Assert.Equal(1f, t.Group.Alpha);

        t.Fade.Cancel();
        Assert.Equal(0f, t.Group.Alpha);
        Assert.False(t.Fade.IsInvoking("Fade"));
        // Runs well past the two-second mark, where a fade-out still pending would have shown
        // itself.
        t.Run(3f);
        Assert.Equal(0f, t.Group.Alpha);
    }

    [Fact]
    public void A_toast_without_a_fade_duration_logs_an_error_and_shows_nothing()
    {
        using var t = new Toast();
        // The fade works by elapsed time over duration, so a zero duration gives no usable
        // fraction.
        t.Fade.fadeDuration = 0f;
        t.Fade.Show();
        t.Run(1f);

        Assert.Equal(0f, t.Group.Alpha);
        Assert.False(t.Sound.IsPlaying);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("fade duration"));
    }
}
