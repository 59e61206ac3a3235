/*
 * Builds the "For nerds" panel: a two-column table in which each row has a caption and an answer
 * label. BuildForNerdsPanel makes the sliding panel, attaches a ForNerds component to it and
 * stores one answer label in each of that component's label fields. NerdRow works out a row's
 * place from its index alone, so the order of the assignments is the order on screen. No answers
 * are worked out here; the labels start with the placeholder text.
 */
using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    private const float NerdRowHeight = 34f;
    /// <summary>
    /// Two columns of 15 give 30 places, and 29 are taken. Index 30 would land in a third column at
    /// x = 736, outside the 712-wide rows area.
    /// </summary>
    private const int NerdRowsPerColumn = 15;

    private static SceneObject BuildForNerdsPanel(SceneObject canvas, MainMenuManager hub)
    {
        var panel = SlidingPanel(canvas, "DeviceForNerdsPanel", "For nerds", "What the graphics device and the sensors support", hub.ToggleForNerds);
        var rows = UiKit.Group(panel, "Rows", Anchor.TopStrip, new(0f, -104f), new(-48f, NerdRowsPerColumn * NerdRowHeight));
        int row = 0;
        // Each call takes the next index, so inserting a row shifts all those after it down by one
        // place, and the fifteenth moves to the top of the right column.
        Label Row(string caption) => NerdRow(rows, row++, caption);

        var report = panel.AddComponent(new ForNerds { colorNo = UiTheme.Negative });
        report.copyTextureSupport = Row("Texture copy");
        report.graphicsShaderLevel = Row("Shader level");
        report.graphicsMultiThreaded = Row("Multithreaded rendering");
        report.supports2DArrayTextures = Row("2D array textures");
        report.supports32bitsIndexBuffer = Row("32-bit index buffers");
        report.supports3DRenderTextures = Row("3D render textures");
        report.supports3DTextures = Row("3D textures");
        report.supportsAccelerometer = Row("Accelerometer");
        report.supportsAsyncCompute = Row("Async compute");
        report.supportsAsyncGPUReadback = Row("Async GPU read-back");
        report.supportsComputeShaders = Row("Compute shaders");
        report.supportsCubemapArrayTextures = Row("Cube map arrays");
        report.supportsGraphicsFence = Row("Graphics fences");
        report.supportsGyroscope = Row("Gyroscope");
        report.supportsHardwareQuadTopology = Row("Hardware quads");
        report.supportsInstancing = Row("Instancing");
        report.supportsMipStreaming = Row("Mip streaming");
        report.supportsMotionVectors = Row("Motion vectors");
        report.supportsMultisampleAutoResolve = Row("MSAA auto resolve");
        report.supportsMultisampledTextures = Row("Multisampled textures");
        report.supportsRawShadowDepthSampling = Row("Raw shadow depth");
        report.supportsSeparatedRenderTargetsBlend = Row("Per-target blending");
        report.supportsSetConstantBuffer = Row("Constant buffers");
        report.supportsShadows = Row("Shadows");
        report.supportsSparseTextures = Row("Sparse textures");
        report.supportsTextureWrapMirrorOnce = Row("Mirror-once wrap");
        report.getGraphicsFormat = Row("HDR render textures");
        report.usesReversedZBuffer = Row("Reversed depth");
        report.supportsVertexPrograms = Row("Vertex programs");
        return panel;
    }

    /// <summary>Rows fill the left column first, then the right one.</summary>
    private static Label NerdRow(SceneObject rows, int index, string caption)
    {
        const float columnGap = 24f;
        float columnWidth = (PanelSize.X - 48f - columnGap) / 2f;
        int column = index / NerdRowsPerColumn, line = index % NerdRowsPerColumn;
        var row = UiKit.Group(rows, "Row" + index, Anchor.TopLeft, new(column * (columnWidth + columnGap), -line * NerdRowHeight), new(columnWidth, NerdRowHeight));
        if (line % 2 == 0) UiKit.Image(row, "Stripe", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.PanelRaised.WithAlpha(0.55f), sprite: null).RaycastTarget = false;
        UiKit.Label(row, "Caption", caption, Anchor.Left, new(12f, 0f), new(columnWidth - 140f, NerdRowHeight), UiTheme.Small, color: UiTheme.TextDim);
        return UiKit.Label(row, "Answer", SystemInfoPlaceholder, Anchor.Right, new(-12f, 0f), new(124f, NerdRowHeight), UiTheme.Small, TextAlignment.MiddleRight, bold: true);
    }
}
