using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>
/// The progress of a benchmark test: the share of the battle's enemies already dealt with, as "45 %"
/// and as a bar across the window, and in a repeated benchmark the loop or run ("Loop 2/5") in front
/// of its own label's text. The text is set only when the figure changes, from texts made at the start.
/// </summary>
public sealed class BenchmarkProgress : Behaviour
{
    public GameManager? gameManager;
    public Label? progressText;
    public UiImage? progressBar;
    /// <summary>The label the loop or run of a repeated benchmark is put in front of.</summary>
    public Label? repeatText;
    public int testNo;

    private int _shown = -1;
    private readonly NumberTexts _texts = new(percent => TextForms.Int(percent) + " %");

    /// <summary>0 to 100.</summary>
    public int Percent { get; private set; }

    protected override void Start()
    {
        _texts.Prepare(0, 100);
        var repeat = BenchmarkRunner.Current(Engine)?.Repeat;
        if (repeat is not null && repeatText is not null) repeatText.Text = repeat + "  ·  " + repeatText.Text;
    }

    protected override void Update()
    {
        if (gameManager is null) return;
        Percent = gameManager.GameEnded ? 100 : Measure(gameManager);
        if (Percent == _shown) return;
        _shown = Percent;
        if (progressText is not null) progressText.Text = _texts[Percent];
        if (progressBar is not null) progressBar.FillAmount = Percent / 100f;
    }

    /// <summary>Released enemies that have left the battle, over all enemies of all waves.</summary>
    public static int Measure(GameManager level)
    {
        int total = 0, released = 0;
        foreach (var wave in level.Waves)
        {
            total += wave.Amount;
            released += wave.Spawned;
        }
        if (total <= 0) return 0;
        int done = Math.Max(0, released - level.SpawnedEnemies.Count);
        return Math.Min(99, done * 100 / total);
    }
}
