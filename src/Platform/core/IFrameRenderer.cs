namespace Merla.Platform.Core;

/// <summary>Draws a frame of the engine's scene; the desktop backend implements it, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(Engine engine);
}
