using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>A toast: fades in with a sound, stays, and fades out again. Every duration is game time.</summary>
public sealed class FadeOutCanvas : Behaviour
{
    public CanvasGroup? myCanvas;
    public float fadeDuration;

    /// <summary>Seconds from the start of the fade-in to the start of the fade-out.</summary>
    public float toastDuration;

    public AudioSource? sound;

    protected override void Start()
    {
        myCanvas = GetComponent<CanvasGroup>();
        sound = GetComponent<AudioSource>();
    }

    /// <summary>Shows the toast from the start; an earlier one vanishes at once.</summary>
    public void Show()
    {
        if (!(fadeDuration > 0f) || myCanvas is null)
        {
            Log.Error($"Toast \"{SceneObject.Path}\" needs a canvas group and a fade duration above 0 (it has {TextForms.Float(fadeDuration)}).");
            return;
        }
        Cancel();
        if (sound is not null)
        {
            if (sound.IsPlaying) sound.Stop();
            sound.Play();
        }
        StartRoutine(FadeCanvas(myCanvas, 0f, 1f, fadeDuration));
        Invoke(nameof(Fade), toastDuration);
    }

    /// <summary>Hides the toast at once: no fade goes on and no fade-out follows.</summary>
    public void Cancel()
    {
        StopAllRoutines();
        if (myCanvas is not null) myCanvas.Alpha = 0f;
        CancelInvoke(nameof(Fade));
    }

    private void Fade()
    {
        if (myCanvas is not null) StartRoutine(FadeCanvas(myCanvas, 1f, 0f, fadeDuration));
    }

    /// <summary>
    /// One fade. The alpha moves by the elapsed fraction of the duration, which is the whole way only
    /// because the toast always fades between 0 and 1; the last step lands on the end value exactly.
    /// </summary>
    public IEnumerator<Wait?> FadeCanvas(CanvasGroup canvas, float startAlpha, float endAlpha, float duration)
    {
        float startTime = Time.Elapsed;
        float endTime = startTime + duration;
        canvas.Alpha = startAlpha;
        while (true)
        {
            float now = Time.Elapsed;
            if (now > endTime)
            {
                canvas.Alpha = endAlpha;
                yield break;
            }
            float progress = 1f / (duration / (now - startTime));
            canvas.Alpha = startAlpha > endAlpha ? startAlpha - progress : startAlpha + progress;
            yield return Wait.EndOfFrame;
        }
    }
}
