using Merla.Platform.Raylib.Device;
using Merla.Platform.Rendering;
using Raylib_cs;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// An offscreen framebuffer with the quality level's number of samples per pixel, for the 3D view;
/// after drawing, its samples are resolved into an ordinary texture. Rebuilt when the size or the
/// sample count changes.
/// </summary>
internal sealed class MultisampleTarget(GlLibrary gl) : IDisposable
{
    private (uint Framebuffer, uint Colour, uint Depth, int Samples) _buffers;
    private int _width, _height, _samples;

    /// <summary>Largest sample count the driver allows; 0 when multisampled targets are not available.</summary>
    public int MaxSamples { get; } = gl.HasMultisampleTargets ? gl.GetInteger(GlLibrary.MaxSamples) ?? 0 : 0;

    /// <summary>Samples per pixel of the framebuffer as the driver made it, which may be more than were asked for; 0 without one.</summary>
    public int DrawnSamples => _buffers.Samples;

    /// <summary>The framebuffer as raylib's texture-mode target (it only needs the id and the size).</summary>
    public RenderTexture2D Target => new() { Id = _buffers.Framebuffer, Texture = new Texture2D { Width = _width, Height = _height } };

    /// <summary>False when the driver refused the buffers (the caller then draws without multisampling).</summary>
    public bool Ensure(int width, int height, int samples, RenderStatistics statistics)
    {
        if (_buffers.Framebuffer != 0 && width == _width && height == _height && samples == _samples) return true;
        Release();
        _buffers = gl.CreateMultisampleTarget(width, height, samples);
        statistics.NoteResourceCreated();
        (_width, _height, _samples) = (width, height, samples);
        return _buffers.Framebuffer != 0;
    }

    public void ResolveInto(RenderTexture2D texture) => gl.Resolve(_buffers.Framebuffer, texture.Id, _width, _height);

    /// <summary>Resolves straight into the window's own buffer, which must be the target's size.</summary>
    public void ResolveIntoWindow() => gl.Resolve(_buffers.Framebuffer, 0, _width, _height);

    private void Release()
    {
        if (_buffers.Framebuffer == 0) return;
        gl.DeleteMultisampleTarget(_buffers.Framebuffer, _buffers.Colour, _buffers.Depth);
        _buffers = default;
    }

    public void Dispose() => Release();
}
