using System.Numerics;
using Bulwark;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Tests.Battle.Fixtures;

/// <summary>
/// A battle level loaded headless from the game's scene list, with helpers that play it the way a
/// player does: through the pointer, the build buttons and the tower panel.
/// </summary>
internal sealed class ScenesFixture
{
    public const float FrameTime = 1f / 60f;

    private readonly MemoryLogProvider _log = new();

    public ScenesFixture(string scene, int screenWidth = 1280, int screenHeight = 720)
    {
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 1, Platform = RuntimePlatform.Linux });
        Engine.Rendering.SetScreenSize(screenWidth, screenHeight);
        Engine.Logging.AddProvider(_log);
        SceneCatalog.RegisterAll(Engine);
        Host.Load(scene);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager GameManager => Engine.Scenes.FindComponent<GameManager>() ?? throw new InvalidOperationException("The level has no GameManager.");

    public UI_Controller Hud => Engine.Scenes.FindComponent<UI_Controller>() ?? throw new InvalidOperationException("The level has no HUD.");

    public Camera Camera => Engine.Rendering.MainCamera ?? throw new InvalidOperationException("The level has no main camera.");

    public IEnumerable<string> Errors => _log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>Runs until the battle ends or the game time runs out; true when it ended.</summary>
    public bool RunUntilEnded(float gameSeconds) =>
        Host.RunUntil(() => GameManager.GameEnded, (int)(gameSeconds / (FrameTime * MathF.Max(Engine.Time.TimeScale, 1f))) + 1, FrameTime);

    /// <summary>The screen point (pixels from the bottom-left) where a UI element's centre is drawn.</summary>
    public Vector2 ScreenCentreOf(string path)
    {
        var element = Find(path);
        var rect = element.GetComponent<UiRect>()!.GetScreenRect();
        return rect.Min + rect.Size * 0.5f;
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Engine.Scenes.Objects.FirstOrDefault(o => o.Parent is null && o.Name == parts[0])
            ?? throw new InvalidOperationException($"No root object \"{parts[0]}\".");
        return parts.Length == 1 ? root : root.FindChild(parts[1]) ?? throw new InvalidOperationException($"No object \"{path}\".");
    }

    /// <summary>
    /// Plays the level at fast speed the way a player would, following a plan of moves separated by
    /// spaces: "L3" builds a light gun on pad 3, "R" a rocket launcher, "F" a flame thrower, "U3"
    /// upgrades the tower on pad 3. Each move waits until its price is in hand; a move the field
    /// refuses (a unit in the way of the pointer) is tried again a moment later. Returns when the
    /// battle ends or the game time runs out.
    /// </summary>
    public void Play(string plan, float gameSeconds = 900f)
    {
        var moves = new Queue<string>(plan.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Hud.speedMode(true);
        int frames = (int)(gameSeconds / (FrameTime * 3f));
        for (int frame = 0; frame < frames && !GameManager.GameEnded; frame++)
        {
            if (moves.Count > 0 && frame % 20 == 0 && GameManager.Money >= PriceOf(moves.Peek()) && TryMove(moves.Peek())) moves.Dequeue();
            Host.Frame(FrameTime);
        }
    }

    private bool TryMove(string move)
    {
        int pad = int.Parse(move[1..]);
        int before = GameManager.Money;
        if (move[0] == 'U') UpgradeTower(pad);
        else BuildTower(KindOf(move[0]), pad);
        Hud.speedMode(true);
        return GameManager.Money < before;
    }

    private int PriceOf(string move)
    {
        if (move[0] != 'U') return Scenes.Battle.TowerTemplates.StatsOf(KindOf(move[0])).Cost;
        return SortedPads()[int.Parse(move[1..])].GetComponentInChildren<Tower>() is { } tower ? tower.UpgradeCost : int.MaxValue;
    }

    private static TowerType KindOf(char letter) => letter switch
    {
        'L' => TowerType.LightGun,
        'R' => TowerType.RocketLauncher,
        'F' => TowerType.FlameThrower,
        _ => throw new ArgumentException($"Unknown move letter '{letter}'.", nameof(letter)),
    };

    /// <summary>Presses a build button, drags to the pad and lets go there, as a player builds.</summary>
    public void BuildTower(TowerType type, int padIndex)
    {
        var button = ScreenCentreOf("Canvas HUD/InGameButtons/BuildBar/Build" + Scenes.Battle.TowerTemplates.NameOf(type));
        var pad = PadScreenPoint(padIndex);
        Move(button);
        Press(button);
        for (int step = 1; step <= 4; step++) Move(Vector2.Lerp(button, pad, step / 4f));
        Release(pad);
    }

    /// <summary>Clicks a built tower to open its panel, then the panel's upgrade button.</summary>
    public void UpgradeTower(int padIndex)
    {
        var tower = PadScreenPoint(padIndex) + new Vector2(0f, 12f);
        Click(tower);
        Click(ScreenCentreOf("Canvas HUD/RightPanel/UpgradeButton"));
    }

    public Vector2 PadScreenPoint(int padIndex)
    {
        var point = GameManager.TowerPoints.Length > 0 ? SortedPads()[padIndex] : throw new InvalidOperationException("The level has no pads.");
        var screen = Camera.WorldToScreenPoint(point.Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The pads in the level's own order (by their names).</summary>
    public SceneObject[] SortedPads() => [.. Engine.Scenes.FindAllWithTag("TowerPoint").OrderBy(p => int.Parse(p.Name.Split(' ')[1]))];

    /// <summary>Moves the pointer there first, so the press itself does not drag the camera.</summary>
    public void Click(Vector2 at)
    {
        Move(at);
        Press(at);
        Release(at);
    }

    /// <summary>A click where the pointer jumps to on the press, as a mouse seen only now and then does.</summary>
    public void ClickAfterJump(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Clicks a build button, then (after the pointer's travel) clicks where the tower should go.</summary>
    public void ClickBuild(TowerType type, Vector2 at)
    {
        Click(BuildButton(type));
        for (int step = 1; step <= 3; step++) Move(Vector2.Lerp(BuildButton(type), at, step / 3f));
        Click(at);
    }

    public Vector2 BuildButton(TowerType type) => ScreenCentreOf("Canvas HUD/InGameButtons/BuildBar/Build" + Scenes.Battle.TowerTemplates.NameOf(type));

    public void Press(Vector2 at, int button = 0)
    {
        Engine.Input.QueuePointer(at);
        Engine.Input.QueueButton(button, true);
        Host.Frame(FrameTime);
    }

    public void Move(Vector2 to)
    {
        Engine.Input.QueuePointer(to);
        Host.Frame(FrameTime);
    }

    public void Release(Vector2 at, int button = 0)
    {
        Engine.Input.QueuePointer(at);
        Engine.Input.QueueButton(button, false);
        Host.Frame(FrameTime);
    }

    public void PressKey(KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Host.Frame(FrameTime);
        Engine.Input.QueueKey(key, false);
        Host.Frame(FrameTime);
    }
}
