using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// The booster panel: three measured meters refreshed every two seconds and a boost that runs five
/// stages in turn (graphics, connector, memory, connector, processor) for 19 seconds of game time. Each stage
/// starts its successor in its last step, so no frame is lost between them.
/// </summary>
public sealed partial class Booster : Behaviour, IBoostState
{
    public const string BoostingText = "BOOSTING ...";
    public const string DoneText = "Done";

    public AudioClip? completedSoundEffect;
    public SceneObject? boostTestButton;
    public Label? gpuText;
    public Label? ramText;
    public Label? cpuText;
    public UiImage? electroFill1;
    public UiImage? electroFill2;
    public UiImage? fill1;
    public UiImage? fill2;
    public UiImage? fill3;
    public UiImage? gpuFill;
    public UiImage? ramFill;
    public UiImage? cpuFill;
    public SceneObject? gpuTick;
    public SceneObject? ramTick;
    public SceneObject? cpuTick;
    public bool gpuBoosted;
    public bool cpuBoosted;
    /// <summary>The figures last shown, in percent; -1 while not measured.</summary>
    public int gpu = NotMeasured;
    public int cpu = NotMeasured;
    /// <summary>The processor-usage sampler whose reading the processor meter shows.</summary>
    public CPUUsage? cpuUsage;
    public bool boostingNow;
    public Label? loadingText;
    public MainMenuManager? menuManager;
    public Label? totalRam;
    public Label? RamUsage;
    public Label? infoRam;
    public AdsManager? adsManager;

    public bool BoostingNow => boostingNow;

    /// <summary>Starts a boost; the button that calls it is hidden until the boost ends.</summary>
    public void StartBoost()
    {
        boostingNow = true;
        StartRoutine(nameof(boostGPU));
        SetFill(fill1, 0f);
        SetFill(fill2, 0f);
        SetFill(fill3, 0f);
        Show(gpuTick, false);
        Show(ramTick, false);
        Show(cpuTick, false);
        Show(boostTestButton, false);
        SetFill(electroFill1, 0f);
        SetFill(electroFill2, 0f);
        if (loadingText is not null) loadingText.Text = BoostingText;
    }

    private IEnumerator<Wait?> boostGPU() => Stage(fill1, 3f, 3f, EndGpuStage);

    private IEnumerator<Wait?> electroFill1IE() => Stage(electroFill1, 2f, 3f, EndFirstConnector);

    private IEnumerator<Wait?> boostRAM() => Stage(fill2, 6f, 6f, EndMemoryStage);

    private IEnumerator<Wait?> electroFill2IE() => Stage(electroFill2, 2f, 3f, EndSecondConnector);

    private IEnumerator<Wait?> boostCPU() => Stage(fill3, 4f, 4f, EndProcessorStage);

    /// <summary>One stage: the bar fills over <paramref name="fillTime"/>, and after <paramref name="duration"/> of game time the end actions run.</summary>
    private IEnumerator<Wait?> Stage(UiImage? bar, float fillTime, float duration, Action end)
    {
        float t = 0f;
        SetFill(bar, 0f);
        yield return Wait.NextFrame;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= duration)
            {
                end();
                yield break;
            }
            SetFill(bar, MathF.Min(t / fillTime, 1f));
            yield return Wait.NextFrame;
        }
    }

    private void EndGpuStage()
    {
        SetFill(fill1, 1f);
        gpuBoosted = true;
        Show(gpuTick, true);
        StartRoutine(nameof(electroFill1IE));
    }

    private void EndFirstConnector()
    {
        SetFill(electroFill1, 1f);
        StartRoutine(nameof(boostRAM));
    }

    /// <summary>Memory is freed here: unreferenced assets go, and the device plug-in frees what it can (on a desktop, this process's own unused memory).</summary>
    private void EndMemoryStage()
    {
        SetFill(fill2, 1f);
        Engine.Device.Memory.UnloadUnusedAssets();
        if (Engine.Device.Plugin.IsAvailable && menuManager is { javaObject: { } plugin, context: { } context }) plugin.KillProcesses(context);
        Show(ramTick, true);
        ramTick?.GetComponent<AudioSource>()?.Play();
        StartRoutine(nameof(electroFill2IE));
    }

    private void EndSecondConnector()
    {
        SetFill(electroFill2, 1f);
        StartRoutine(nameof(boostCPU));
    }

    private void EndProcessorStage()
    {
        SetFill(fill3, 1f);
        cpuBoosted = true;
        boostingNow = false;
        Show(cpuTick, true);
        Show(boostTestButton, true);
        if (loadingText is not null) loadingText.Text = DoneText;
        adsManager?.ShowInterstitialAd();
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Clip = completedSoundEffect;
            source.Play();
        }
    }

    private static void SetFill(UiImage? bar, float amount)
    {
        if (bar is not null) bar.FillAmount = amount;
    }

    private static void Show(SceneObject? target, bool visible) => target?.SetActive(visible);
}
