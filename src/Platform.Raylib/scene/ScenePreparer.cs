using System.Diagnostics;
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// Makes everything a scene can draw before its first frame is drawn: the meshes and textures of its
/// renderers, of a clone of each template in the render world's preparation and of its components'
/// texture choices, at the quality level in force, and the font faces of its labels at the window's
/// scale. Then lets go of the meshes and textures only the scenes before drew. A new quality level or window size
/// prepares again in the frame it arrives; so does a request to unload unused assets, which then
/// releases what the scene can no longer draw (the textures of a quality level left behind). Each load's
/// figures (<see cref="LastLoad"/>) go to the log once its first frame is drawn.
/// </summary>
public sealed class ScenePreparer(SceneFrameBuilder frames, MeshCache meshes, TextureCache textures, FontSet fonts)
{
    private readonly HashSet<TextureKey> _textureKeys = [];
    private readonly HashSet<float> _sizes = [];
    private int _sceneLoads = -1, _qualityVersion = -1, _preparationVersion = -1;
    private Vector2 _screenSize;
    private bool _unloadRequested, _firstFramePending, _storeProblemLogged;
    private (double Scene, double Templates, double Meshes, double Textures, double Fonts) _phases;
    private TextureWork _textureWork;

    /// <summary>The last scene prepared: the real seconds from the start of its load until it was ready to draw, and where they went.</summary>
    public SceneLoad? LastLoad { get; private set; }

    /// <summary>Asks for the meshes and textures the current scene does not use to be released before the next frame is drawn.</summary>
    public void RequestUnloadUnused() => _unloadRequested = true;

    /// <summary>Call before the frame is drawn: prepares what has changed since the last frame; true when it did.</summary>
    public bool BeforeDraw(Engine engine)
    {
        RenderWorld world = engine.Rendering;
        bool newScene = world.SceneLoads != _sceneLoads;
        bool changed = newScene || world.Quality.Version != _qualityVersion || world.Preparation.Version != _preparationVersion
                       || world.ScreenSize != _screenSize;
        if (!changed && !_unloadRequested) return false;
        // A request to unload counts the scene's use afresh: what it can draw now is kept, the rest goes.
        bool recount = newScene || _unloadRequested;
        if (recount)
        {
            meshes.BeginScene();
            textures.BeginScene();
        }
        Prepare(engine);
        if (recount)
        {
            if (meshes.ReleaseUnused() + textures.ReleaseUnused() > 0) engine.Device.Memory.ReturnFreedNativeMemory();
            _unloadRequested = false;
        }
        (_sceneLoads, _qualityVersion, _preparationVersion, _screenSize) = (world.SceneLoads, world.Quality.Version, world.Preparation.Version, world.ScreenSize);
        if (newScene && world.SceneLoads > 0) NoteLoad(engine);
        return changed;
    }

    /// <summary>Call after the frame is drawn: the first frame of a new scene completes its load's figures, which go to the log.</summary>
    public void AfterDraw(Engine engine)
    {
        if (!_firstFramePending || LastLoad is not { } load) return;
        _firstFramePending = false;
        LastLoad = load with { FirstFrameSeconds = Stopwatch.GetElapsedTime(engine.Rendering.SceneLoadStarted).TotalSeconds };
        engine.Log.Info(LastLoad.ToString());
    }

    private void Prepare(Engine engine)
    {
        RenderWorld world = engine.Rendering;
        long started = Stopwatch.GetTimestamp();
        TextureWork workBefore = textures.Work;
        world.Preparation.Gather(engine);
        long gathered = Stopwatch.GetTimestamp();
        foreach (Rendering.Mesh mesh in world.Preparation.Meshes) meshes.Prepare(frames.MeshKeyOf(mesh));
        long meshesMade = Stopwatch.GetTimestamp();
        int limit = world.Quality.Current.TextureLimit;
        _textureKeys.Clear();
        foreach (Texture texture in world.Preparation.Textures) _textureKeys.Add(frames.KeyOf(texture, limit));
        textures.Prepare(_textureKeys);
        long texturesMade = Stopwatch.GetTimestamp();
        PrepareFonts(engine.Scenes.Objects);
        _phases = (Stopwatch.GetElapsedTime(world.SceneLoadStarted, started).TotalSeconds, Stopwatch.GetElapsedTime(started, gathered).TotalSeconds,
            Stopwatch.GetElapsedTime(gathered, meshesMade).TotalSeconds, Stopwatch.GetElapsedTime(meshesMade, texturesMade).TotalSeconds,
            Stopwatch.GetElapsedTime(texturesMade).TotalSeconds);
        _textureWork = textures.Work - workBefore;
        LogStoreProblem(engine);
    }

    private void LogStoreProblem(Engine engine)
    {
        if (_storeProblemLogged || textures.Store?.Problem is not { } problem) return;
        _storeProblemLogged = true;
        engine.Log.Warning(problem);
    }

    // Every label of every canvas, shown or hidden, in both weights (rich text may switch to bold), at the size it is drawn at.
    private void PrepareFonts(IReadOnlyList<SceneObject> objects)
    {
        _sizes.Clear();
        for (int i = 0; i < objects.Count; i++)
            foreach (Label label in objects[i].GetComponents<Label>())
                if (CanvasOf(objects[i]) is { } canvas) _sizes.Add(MathF.Max(label.FontSize * canvas.ScaleFactor, Ui.TextPainter.MinimumPixelSize));
        foreach (float size in _sizes)
        {
            fonts.Prepare(bold: false, size);
            fonts.Prepare(bold: true, size);
        }
    }

    private static Canvas? CanvasOf(SceneObject target)
    {
        for (SceneObject? node = target; node is not null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    private void NoteLoad(Engine engine)
    {
        double seconds = Stopwatch.GetElapsedTime(engine.Rendering.SceneLoadStarted).TotalSeconds;
        LastLoad = new SceneLoad(engine.Scenes.ActiveSceneName, seconds, _phases.Scene, _phases.Templates, _phases.Meshes, _phases.Textures, _phases.Fonts, _textureWork);
        _firstFramePending = true;
    }
}
