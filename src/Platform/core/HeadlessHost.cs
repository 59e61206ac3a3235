namespace Merla.Platform.Core;

/// <summary>Drives an engine with a manual clock: no window, frames of a chosen length.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Engine engine) => Engine = engine;

    public HeadlessHost(EngineOptions? options = null) : this(new Engine(options)) { }

    public Engine Engine { get; }

    public Input.InputState Input => Engine.Input;

    public int FramesRun { get; private set; }

    /// <summary>Loads a scene now (the load itself happens at the end of one frame of zero length).</summary>
    public void Load(string sceneName)
    {
        Engine.Scenes.LoadScene(sceneName);
        Frame(0f);
    }

    public void Frame(float frameTime = DefaultFrameTime)
    {
        Engine.RunFrame(frameTime);
        FramesRun++;
    }

    public void Frames(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count && !Engine.App.QuitRequested; i++) Frame(frameTime);
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void Seconds(float realSeconds, float frameTime = DefaultFrameTime) =>
        Frames((int)MathF.Ceiling(realSeconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(frameTime);
        }
        return condition();
    }
}
