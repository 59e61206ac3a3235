using Merla.Game.Scenes.Menu;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Booster;

/// <summary>
/// The booster panel as the menu has it: a "BoostMenu" panel with a "Content" child filled by the
/// builder, a hub whose plug-in objects wrap a fake plug-in, and the ads object. Started and run one frame.
/// </summary>
internal sealed class BoosterFixture : GameHost
{
    public const float Step = 0.25f;

    public BoosterFixture(int seed = 1, string? systemRoot = null) : base(seed, systemRoot)
    {
        var canvas = UiKit.Canvas(Engine, "Canvas");
        Panel = UiKit.Panel(canvas, "BoostMenu", Anchor.Center, new(236f, 0f), new(760f, 656f)).SceneObject;
        var content = UiKit.Group(Panel, "Content", Anchor.Stretch, new(0f, -44f), new(-48f, -136f));
        // The hub is not in the scene: the booster only reads its plug-in objects.
        Hub = new MainMenuManager { javaObject = new HardwareInfo(Plugin), context = new PluginContext(RuntimePlatform.Linux, "") };
        Ads = AdsObject.Create(Engine);
        Booster = BoosterPanelContent.Build(content, Hub, Ads);
        Engine.Device.Memory.UnloadUnusedAssetsRequested += () => Unloads++;
        Host.Frame(0f);
    }

    public FakeDevicePlugin Plugin { get; } = new();

    public MainMenuManager Hub { get; }

    public AdsManager Ads { get; }

    public global::Booster Booster { get; }

    public SceneObject Panel { get; }

    public int Unloads { get; private set; }

    public UiImage[] StageBars => [Booster.fill1!, Booster.electroFill1!, Booster.fill2!, Booster.electroFill2!, Booster.fill3!];

    public SceneObject[] Marks => [Booster.gpuTick!, Booster.ramTick!, Booster.cpuTick!];

    public AudioSource CompletionSource => Booster.GetComponent<AudioSource>()!;

    public void Run(int frames) => Host.Frames(frames, Step);

    /// <summary>Frames of <see cref="Step"/> for a span of game time at time scale 1.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));
}
