using Merla.Platform.Core;
using Merla.Platform.Ui;
using System.Numerics;

namespace Merla.Platform.Rendering;

/// <summary>
/// Everything the backend draws from: cameras, renderers, particle systems, the lighting, the quality in
/// force and the screenshots asked for. The engine advances particles and animators once a frame.
/// </summary>
public sealed class RenderWorld
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly List<Camera> _cameras = [];
    private readonly ComponentRegistry<MeshRenderer> _renderers = new();
    private readonly ComponentRegistry<ParticleSystem> _particles = new();
    private readonly ComponentRegistry<Animator> _animators = new();

    internal RenderWorld(string dataFolder, EngineCounters counters)
    {
        Capture = new ScreenCapture(dataFolder);
        MaterialVariants = new MaterialVariants(counters);
    }

    public QualitySettings Quality { get; } = new();

    public DisplaySettings Display { get; } = new();

    public Lighting Lighting { get; } = new();

    public ScreenCapture Capture { get; }

    /// <summary>Materials with a texture of their own, shared by the renderers that dress alike.</summary>
    public MaterialVariants MaterialVariants { get; }

    /// <summary>What the scene may draw beyond its renderers; the backend makes it all while the scene loads.</summary>
    public RenderPreparation Preparation { get; } = new();

    /// <summary>Scenes loaded so far: the backend prepares each new one and lets go of what only the old one drew.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>When the last scene load began, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp.</summary>
    public long SceneLoadStarted { get; private set; }

    /// <summary>Particle arrays and generators handed on from destroyed systems to new ones.</summary>
    internal ParticlePool ParticlePool { get; } = new();

    /// <summary>What the backend reports of its drawing (resources created, size drawn, samples).</summary>
    public RenderStatistics Statistics { get; } = new();

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; private set; } = new(DefaultScreenWidth, DefaultScreenHeight);

    /// <summary>
    /// Where in the window the 3D view is drawn, in pixels from the bottom-left: the whole window, or a
    /// fixed render size scaled into it with its shape kept. Every camera projects into this rectangle,
    /// so what is placed at a world position on screen lands on the view and not in its bars.
    /// </summary>
    public Rect ViewRect => Display.RenderSizeInForce is var (width, height)
        ? Letterbox(width, height, ScreenSize)
        : new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);

    /// <summary>
    /// Where a view of <paramref name="viewWidth"/> × <paramref name="viewHeight"/> goes in a window: as
    /// large as fits with its shape kept, centred, so a 16:9 view in a 4:3 window gets bars above and below.
    /// </summary>
    public static Rect Letterbox(int viewWidth, int viewHeight, Vector2 window)
    {
        float scale = MathF.Min(window.X / Math.Max(viewWidth, 1), window.Y / Math.Max(viewHeight, 1));
        float width = viewWidth * scale, height = viewHeight * scale;
        return new Rect((window.X - width) / 2f, (window.Y - height) / 2f, width, height);
    }

    /// <summary>In creation order, including those on inactive objects.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    /// <summary>The first enabled, active camera tagged "MainCamera", else the first enabled, active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var camera in _cameras)
            {
                if (!camera.Enabled || !camera.SceneObject.ActiveInHierarchy) continue;
                if (camera.SceneObject.CompareTag(Camera.MainCameraTag)) return camera;
                fallback ??= camera;
            }
            return fallback;
        }
    }

    /// <summary>The window changed size: every camera's viewport follows (see <see cref="ViewRect"/>).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels cannot be drawn.");
        ScreenSize = new(width, height);
    }

    /// <summary>A scene starts to load: what the last one had to prepare no longer counts.</summary>
    internal void BeginScene()
    {
        SceneLoads++;
        SceneLoadStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        Preparation.Clear();
        MaterialVariants.Clear();
    }

    /// <summary>
    /// Lets go of the renderers destroyed this frame. Drawing does it too, but headless nothing reads
    /// the renderers, and the noted removals would pile up for the whole session.
    /// </summary>
    internal void SettleRemovals() => _renderers.Settle();

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);
    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);
    internal void Add(ParticleSystem system) => _particles.Add(system);
    internal void Remove(ParticleSystem system) => _particles.Remove(system);
    internal void Add(Animator animator) => _animators.Add(animator);
    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>Moves particles and UI slides on by one frame of game time.</summary>
    internal void AdvanceEffects(float deltaTime)
    {
        var particles = _particles.Items;
        for (int i = 0; i < particles.Count; i++) particles[i].Advance(deltaTime);
        var animators = _animators.Items;
        for (int i = 0; i < animators.Count; i++) animators[i].Advance(deltaTime);
    }
}
