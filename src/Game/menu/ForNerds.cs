/*
 * Reads the device's system information a single time and turns each capability into a short text
 * on its own label. Flags, sample counts and copy support pass through small helpers that share
 * one negative word, and a second pass finds that word on the scene's labels and colours it. The
 * pass goes by text alone, so filling must come before painting, and a label that gets its text
 * later is not coloured.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

/// <summary>
/// The capability report: answers 29 graphics and sensor questions once, at start, then paints every
/// active label of the scene that reads exactly "No" in <see cref="colorNo"/>.
/// </summary>
public sealed class ForNerds : Behaviour
{
    public const string Yes = "Yes";
    /// <summary>
    /// Both the answer written and the text searched for. A helper that returned another negative
    /// wording would leave its label unpainted.
    /// </summary>
    public const string No = "No";

    /// <summary>
    /// A label left null is skipped by Show, so a scene may leave out rows without breaking the
    /// others.
    /// </summary>
    public Label? copyTextureSupport;
    public Label? graphicsMultiThreaded;
    public Label? graphicsShaderLevel;
    public Label? supports2DArrayTextures;
    public Label? supports32bitsIndexBuffer;
    public Label? supports3DRenderTextures;
    public Label? supports3DTextures;
    public Label? supportsAccelerometer;
    public Label? supportsAsyncCompute;
    public Label? supportsAsyncGPUReadback;
    public Label? supportsComputeShaders;
    public Label? supportsCubemapArrayTextures;
    public Label? supportsGraphicsFence;
    public Label? supportsGyroscope;
    public Label? supportsHardwareQuadTopology;
    public Label? supportsInstancing;
    public Label? supportsMipStreaming;
    public Label? supportsMotionVectors;
    public Label? supportsMultisampleAutoResolve;
    public Label? supportsMultisampledTextures;
    public Label? supportsRawShadowDepthSampling;
    public Label? supportsSeparatedRenderTargetsBlend;
    public Label? supportsSetConstantBuffer;
    public Label? supportsShadows;
    public Label? supportsSparseTextures;
    public Label? supportsTextureWrapMirrorOnce;
    public Label? getGraphicsFormat;
    public Label? usesReversedZBuffer;
    public Label? supportsVertexPrograms;

    /// <summary>
    /// Collects each label the scan finds, whatever its text, so it is not a list of the "No"
    /// answers.
    /// </summary>
    public List<Label> allText = [];
    /// <summary>
    /// Read only during the scan at start; changing it afterwards does not recolour labels already
    /// painted.
    /// </summary>
    public Color colorNo = new(0.94f, 0.33f, 0.31f);

    protected override void Start()
    {
        // Must run before the painting, which compares the texts written here.
        FillAnswers(Engine.Device.Info);
        PaintNoAnswers();
    }

    private void FillAnswers(SystemInfo info)
    {
        var c = info.Capabilities;
        // CopyText tests for None first, because None lacks the DifferentTypes flag too and would
        // otherwise read "Basic".
        Show(copyTextureSupport, CopyText(c.CopyTextureSupport));
        // Shown as a plain number, so this row can never match "No" and keeps its colour.
        Show(graphicsShaderLevel, TextForms.Int(info.GraphicsShaderLevel));
        Show(graphicsMultiThreaded, YesNo(c.GraphicsMultiThreaded));
        Show(supports2DArrayTextures, YesNo(c.Supports2DArrayTextures));
        Show(supports32bitsIndexBuffer, YesNo(c.Supports32bitsIndexBuffer));
        Show(supports3DRenderTextures, YesNo(c.Supports3DRenderTextures));
        Show(supports3DTextures, YesNo(c.Supports3DTextures));
        Show(supportsAccelerometer, YesNo(c.SupportsAccelerometer));
        Show(supportsAsyncCompute, YesNo(c.SupportsAsyncCompute));
        Show(supportsAsyncGPUReadback, YesNo(c.SupportsAsyncGPUReadback));
        Show(supportsComputeShaders, YesNo(c.SupportsComputeShaders));
        Show(supportsCubemapArrayTextures, YesNo(c.SupportsCubemapArrayTextures));
        Show(supportsGraphicsFence, YesNo(c.SupportsGraphicsFence));
        Show(supportsGyroscope, YesNo(c.SupportsGyroscope));
        Show(supportsHardwareQuadTopology, YesNo(c.SupportsHardwareQuadTopology));
        Show(supportsInstancing, YesNo(c.SupportsInstancing));
        Show(supportsMipStreaming, YesNo(c.SupportsMipStreaming));
        Show(supportsMotionVectors, YesNo(c.SupportsMotionVectors));
        Show(supportsMultisampleAutoResolve, YesNo(c.SupportsMultisampleAutoResolve));
        // A count rather than a flag: 0 gives "No" and is painted, 1 gives "Yes", 8 gives "8x".
        Show(supportsMultisampledTextures, SamplesText(c.SupportsMultisampledTextures));
        Show(supportsRawShadowDepthSampling, YesNo(c.SupportsRawShadowDepthSampling));
        Show(supportsSeparatedRenderTargetsBlend, YesNo(c.SupportsSeparatedRenderTargetsBlend));
        Show(supportsSetConstantBuffer, YesNo(c.SupportsSetConstantBuffer));
        Show(supportsShadows, YesNo(c.SupportsShadows));
        Show(supportsSparseTextures, YesNo(c.SupportsSparseTextures));
        // The capability is a number here; any value but 0 counts as support.
        Show(supportsTextureWrapMirrorOnce, YesNo(c.SupportsTextureWrapMirrorOnce != 0));
        // Answers whether default HDR render textures are supported, as yes or no; no format name
        // is shown.
        Show(getGraphicsFormat, YesNo(c.SupportsDefaultHdrRenderTextures));
        Show(usesReversedZBuffer, YesNo(c.UsesReversedZBuffer));
        Show(supportsVertexPrograms, YesNo(c.SupportsVertexPrograms));
    }

    /// <summary>Every active label in the scene counts, not only the report's own; other texts keep their colour.</summary>
    private void PaintNoAnswers()
    {
        foreach (var label in Scenes.FindComponents<Label>())
        {
            allText.Add(label);
            // The match is exact and case-sensitive: "no battery" or "Not supported" stays as it
            // is. Only the colour changes, never the text.
            if (string.Equals(label.Text, No, StringComparison.Ordinal)) label.Color = colorNo;
        }
    }

    /// <summary>
    /// Returns the shared constants, which is what lets the scan recognise a negative answer.
    /// </summary>
    private static string YesNo(bool supported) => supported ? Yes : No;

    /// <summary>What texture copies can do, in words: between textures of different types, only within one, or not at all.</summary>
    internal static string CopyText(CopyTextureSupport support) =>
        support == CopyTextureSupport.None ? No : support.HasFlag(CopyTextureSupport.DifferentTypes) ? "Across types" : "Basic";

    /// <summary>The most samples a multisampled texture can have ("8x"); "Yes" where the count is not known, "No" without them.</summary>
    internal static string SamplesText(int samples) => samples switch
    {
        <= 0 => No,
        1 => Yes,
        _ => TextForms.Int(samples) + "x",
    };

    private static void Show(Label? label, string text)
    {
        // Writes the text only; colour is left to the later scan.
        if (label is not null) label.Text = text;
    }
}
