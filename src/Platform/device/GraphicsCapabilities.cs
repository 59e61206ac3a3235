namespace Merla.Platform.Device;

/// <summary>
/// What the graphics device and the machine's sensors can do. The drawing backend fills it once its
/// window is up; until then every answer is "not supported". The sensors are absent on a desktop.
/// </summary>
public sealed record GraphicsCapabilities
{
    public CopyTextureSupport CopyTextureSupport { get; init; }
    public bool GraphicsMultiThreaded { get; init; }
    public bool Supports2DArrayTextures { get; init; }
    public bool Supports32bitsIndexBuffer { get; init; }
    /// <summary>Drawing into a layer of a 3D texture (a framebuffer with a 3D texture's layer attached).</summary>
    public bool Supports3DRenderTextures { get; init; }
    public bool Supports3DTextures { get; init; }
    public bool SupportsAsyncCompute { get; init; }
    public bool SupportsAsyncGPUReadback { get; init; }
    public bool SupportsComputeShaders { get; init; }
    public bool SupportsCubemapArrayTextures { get; init; }
    public bool SupportsGraphicsFence { get; init; }
    public bool SupportsHardwareQuadTopology { get; init; }
    public bool SupportsInstancing { get; init; }
    public bool SupportsMipStreaming { get; init; }
    public bool SupportsMotionVectors { get; init; }
    public bool SupportsMultisampleAutoResolve { get; init; }

    /// <summary>The most samples per pixel a multisampled texture can have; 1 when supported with the count unknown, 0 when not supported.</summary>
    public int SupportsMultisampledTextures { get; init; }

    public bool SupportsRawShadowDepthSampling { get; init; }
    public bool SupportsRenderTextures { get; init; }
    public bool SupportsSeparatedRenderTargetsBlend { get; init; }
    public bool SupportsSetConstantBuffer { get; init; }
    public bool SupportsShadows { get; init; }
    public bool SupportsSparseTextures { get; init; }

    /// <summary>1 when the mirror-once wrap mode is supported, 0 when not.</summary>
    public int SupportsTextureWrapMirrorOnce { get; init; }

    /// <summary>Render textures in the default high-dynamic-range format.</summary>
    public bool SupportsDefaultHdrRenderTextures { get; init; }

    public bool UsesReversedZBuffer { get; init; }
    public bool SupportsVertexPrograms { get; init; }
    public bool SupportsAccelerometer { get; init; }
    public bool SupportsGyroscope { get; init; }
    public bool SupportsLocationService { get; init; }
    public bool SupportsVibration { get; init; }
}
