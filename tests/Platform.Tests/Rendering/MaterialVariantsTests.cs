/*
 * Checks the shared material copies that differ from their source only in the main texture. Of
 * returns the same copy for the same source and texture until the source changes, then makes a new
 * one and leaves the earlier copy as it was. Loading a scene empties the collection.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Rendering;

public class MaterialVariantsTests
{
    [Fact]
    public void A_variant_is_shared_until_its_source_changes_and_never_shows_a_later_change()
    {
        var host = new HeadlessHost();
        var variants = host.Engine.Rendering.MaterialVariants;
        var source = new Material("paint", ShaderKind.Standard) { Color = Color.White };
        var fine = new Texture("fine", TextureKind.Albedo, 1, Color.White, 64);
        var coarse = new Texture("coarse", TextureKind.Albedo, 1, Color.White, 16);

        var first = variants.Of(source, fine);
        Assert.Same(first, variants.Of(source, fine));
        Assert.NotSame(first, variants.Of(source, coarse));
        Assert.NotSame(source, first);
        Assert.Same(fine, first.MainTexture);
        Assert.Null(source.MainTexture);

        // Changing the source must not reach copies already handed out: the first stays white, and
        // the next request yields a red one.
        source.Color = Color.Red;
        var after = variants.Of(source, fine);

        Assert.NotSame(first, after);
        Assert.Equal(Color.White, first.Color);
        Assert.Equal(Color.Red, after.Color);
        // Four requests make three copies: fine, coarse, and fine again after the colour change.
        // The repeated request costs none.
        Assert.Equal(3, host.Engine.Counters.MaterialCopies);
    }

    [Fact]
    public void A_scene_load_forgets_the_variants()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Empty", _ => { });
        var source = new Material("paint", ShaderKind.Standard);
        var first = host.Engine.Rendering.MaterialVariants.Of(source, null);

        host.Load("Empty");

        // The count must be read before the next request, which adds a variant again.
        Assert.Equal(0, host.Engine.Rendering.MaterialVariants.Count);
        Assert.NotSame(first, host.Engine.Rendering.MaterialVariants.Of(source, null));
    }
}
