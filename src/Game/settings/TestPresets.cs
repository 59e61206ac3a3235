/// <summary>
/// The benchmark tests' presets, heavier from test to test so the three scores show how the machine
/// copes as the load grows: Medium with hard shadows, High with hard shadows, Ultra with all shadows.
/// </summary>
public static class TestPresets
{
    public static TestPreset Test1 { get; } = new(TextureLevel: 1, ShaderLevel: ShaderLevels.BumpedDiffuse, QualityLevel: 2, ShadowLevel: ShadowChoice.HardOnly);

    public static TestPreset Test2 { get; } = new(TextureLevel: 2, ShaderLevel: ShaderLevels.BumpedSpecular, QualityLevel: 3, ShadowLevel: ShadowChoice.HardOnly);

    public static TestPreset Test3 { get; } = new(TextureLevel: 2, ShaderLevel: ShaderLevels.StandardNormalMapped, QualityLevel: 5, ShadowLevel: ShadowChoice.All);

    /// <summary>The preset of benchmark test 1, 2 or 3.</summary>
    public static TestPreset ForTest(int testNo) => testNo switch
    {
        1 => Test1,
        2 => Test2,
        3 => Test3,
        _ => throw new ArgumentOutOfRangeException(nameof(testNo), $"There are benchmark tests 1 to 3, not {testNo}."),
    };
}
