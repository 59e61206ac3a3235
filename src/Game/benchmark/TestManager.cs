using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>Shows the latest frame rate on one label, and takes the player back to the main menu.</summary>
public sealed class TestManager : Behaviour
{
    public const string SettingsObjectName = "Settings";

    public int avgFrameRate;
    public Label? display_Text;

    private readonly NumberTexts _numbers = new();

    protected override void Update()
    {
        avgFrameRate = FrameRate.Sample(Time.UnscaledDeltaTime);
        if (display_Text is not null) display_Text.Text = _numbers[avgFrameRate];
    }

    /// <summary>
    /// For a button: the main menu (build index 0), without the settings object the menu brings anew.
    /// Game time and sound are engine-wide and the report leaves both stopped, so the menu gets them back.
    /// </summary>
    public void ReturnMainMenu()
    {
        Time.TimeScale = 1f;
        Audio.MasterVolume = 1f;
        Scenes.LoadScene(0);
        Destroy(Scenes.Find(SettingsObjectName));
    }
}
