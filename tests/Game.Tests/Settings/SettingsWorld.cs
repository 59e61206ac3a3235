using System.Numerics;
using Merla.Game.Scenes.Menu;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.StoredChoices;

/// <summary>
/// A headless engine with three small scenes: a menu with the settings panel and its "Settings"
/// object, a hand-played level and a benchmark test whose objects carry material settings.
/// </summary>
internal sealed class SettingsWorld
{
    public const string Menu = "MainMenu";
    public const string Level = "Level1";
    public const string Benchmark = "AutoTest1";

    /// <summary>Rendered objects of the level and benchmark scenes, each with its own material set.</summary>
    public static readonly string[] RenderedObjects = ["Terrain", "Tower", "Enemy"];

    public SettingsWorld(string? dataPath = null)
    {
        Host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true, RandomSeed = 1, DataPath = dataPath });
        Engine.Logging.AddProvider(Log);
        Engine.Scenes.Register(Menu, BuildMenu);
        Engine.Scenes.Register(Level, engine => BuildBattle(engine));
        Engine.Scenes.Register(Benchmark, engine => TestPresets.Test1.CreateObject(BuildBattle(engine)));
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryLogProvider Log { get; } = new();

    public QualitySettings Quality => Engine.Rendering.Quality;

    /// <summary>The materials of the last battle scene built.</summary>
    public Dictionary<string, MaterialSet> Sets { get; } = [];

    public Settings? UserSettings => Engine.Scenes.Find(Settings.ObjectName)?.GetComponent<Settings>();

    /// <summary>Loads a scene and runs its first frame, so every start hook has run.</summary>
    public void Open(string scene)
    {
        Host.Load(scene);
        Host.Frame();
    }

    public Toggle Toggle(string name) =>
        Engine.Scenes.Objects.Single(o => o.Name == name && !o.IsDestroyed).GetComponent<Toggle>()!;

    /// <summary>Presses and releases the pointer on a toggle's caption, as a user clicks it.</summary>
    public void Click(string toggleName)
    {
        var caption = Toggle(toggleName).SceneObject.FindChild("Label")!.GetComponent<UiRect>()!.GetScreenRect().Center;
        Engine.Input.QueuePointer(caption);
        Engine.Input.QueueButton(0, true);
        Host.Frame();
        Engine.Input.QueueButton(0, false);
        Host.Frame();
    }

    /// <summary>Names of the toggles that are on, group by group.</summary>
    public string[] TogglesOn() =>
        [.. Engine.Scenes.FindComponents<Toggle>().Where(t => t.IsOn).Select(t => t.Name)];

    public MeshRenderer Renderer(string name) => Engine.Scenes.Find(name)!.GetComponent<MeshRenderer>()!;

    private static void BuildMenu(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "Canvas");
        var panel = UiKit.Panel(canvas, "SettingsPanel", Anchor.Center, Vector2.Zero, new(760f, 656f)).SceneObject;
        var content = UiKit.Group(panel, "Content", Anchor.Stretch, new(0f, -44f), new(-48f, -136f));
        SettingsPanelContent.CreateSettingsObject(content);
    }

    private Engine BuildBattle(Engine engine)
    {
        Sets.Clear();
        for (int i = 0; i < RenderedObjects.Length; i++)
        {
            var name = RenderedObjects[i];
            var set = MaterialSet.Create(name, Color.FromBytes(100, (byte)(60 * i), 80), seed: i + 1);
            Sets[name] = set;
            var rendered = engine.Scenes.Create(name);
            rendered.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), set.Diffuse));
            ObjectSettingsFactory.Attach(rendered, set);
        }
        return engine;
    }
}
