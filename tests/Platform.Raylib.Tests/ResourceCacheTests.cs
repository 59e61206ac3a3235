/*
 * Checks the caches that keep textures and meshes on the graphics device, using fake uploaders
 * that record what is uploaded and unloaded. Both caches work by scene: BeginScene starts a new
 * round of use, preparing, getting or resolving marks an entry as used, and ReleaseUnused then
 * unloads what the round did not touch and returns how many that was. Calling ReleaseUnused before
 * the scene has asked for its resources would therefore unload things it still needs.
 * RenderStatistics counts the uploads, which is how the tests notice one made twice.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Raylib;

public class ResourceCacheTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so counts and recorded uploads
    /// start afresh.
    /// </summary>
    private readonly RenderStatistics _statistics = new();
    private readonly FakeTextureUploader _textureDevice = new();
    private readonly FakeMeshUploader _meshDevice = new();

    /// <summary>
    /// Levels 0 to 3 are 16, 8, 4 and 2 texels wide. Small sizes keep generation quick and the
    /// expected byte counts easy to work out.
    /// </summary>
    private TextureCache Textures() => new(_textureDevice, _statistics, largestSize: 16, levelCount: 4);

    private MeshCache Meshes() => new(_meshDevice, _statistics);

    private static TextureKey Rock(int level) => TextureKey.Albedo(15, new Vector4(0.5f, 0.5f, 0.45f, 1f), level);

    private static TextureKey Bumps(int level) => TextureKey.NormalMap(30, level);

    [Fact]
    public void Preparing_uploads_only_the_levels_asked_for_once_and_counts_each()
    {
        var cache = Textures();
        // Read after the cache is built, so anything it uploads for itself is left out of the
        // difference.
        long before = _statistics.ResourcesCreated;

        // Five keys but three uploads: Rock(2) is repeated and None stands for no texture. The
        // second call finds both its keys present.
        cache.Prepare([Rock(0), Rock(2), Bumps(1), Rock(2), TextureKey.None]);
        cache.Prepare([Rock(0), Bumps(1)]);

        Assert.Equal(3, cache.Count);
        Assert.Equal(3, _statistics.ResourcesCreated - before);
        Assert.False(cache.Holds(Rock(1)));
        // A level brings its own mipmaps down to one texel: 16, 8, 4, 2, 1 are five, and level 2
        // starts at 4 and has three.
        Assert.Equal(5, cache.Get(Rock(0), cache.White).Mipmaps);
        Assert.Equal(3, cache.Get(Rock(2), cache.White).Mipmaps);
        // Unchanged, so the Get calls above found prepared textures and made none.
        Assert.Equal(3, _statistics.ResourcesCreated - before);
    }

    [Fact]
    public void A_prepared_level_is_the_full_size_recipe_halved_with_each_of_its_own_halvings_as_mipmaps()
    {
        var cache = Textures();
        cache.Prepare([Rock(1)]);

        // The colour is read back from the key because the key rounds it to eight bits; the
        // unrounded colour could give different pixels.
        byte[] half = TexturePixels.HalfSize(TexturePixels.Albedo(16, 15, Rock(0).BaseColour), 16);
        byte[] quarter = TexturePixels.HalfSize(half, 8);
        byte[] uploaded = _textureDevice.Pixels[cache.Get(Rock(1), cache.White).Id];
        // Edges 8, 4, 2 and 1 hold 85 texels, or 340 bytes.
        Assert.Equal(TexturePixels.ChainOffset(8, 4), uploaded.Length);
        Assert.Equal(half, uploaded[..(8 * 8 * 4)]);
        Assert.Equal(quarter, uploaded[(8 * 8 * 4)..(8 * 8 * 4 + 4 * 4 * 4)]);
    }

    [Fact]
    public void Many_recipes_made_together_are_each_the_chain_made_alone_from_its_finest_level()
    {
        var cache = Textures();
        // Every third key is a normal map and the rest are albedo, with levels running from 0 to
        // 3, so one call mixes both kinds and all levels.
        TextureKey[] keys = [.. Enumerable.Range(0, 12).Select(i => i % 3 == 0
            ? TextureKey.NormalMap(100 + i, i % 4)
            : TextureKey.Albedo(100 + i, new Vector4(i / 12f, 0.5f, 1f - i / 12f, 1f), i % 4))];

        // Key 4 already has level 4 % 4 = 0, so the added key equals it and must not be generated
        // again: the count below stays at 12.
        cache.Prepare([.. keys, keys[4] with { Level = 0 }]);

        foreach (TextureKey key in keys.Append(keys[4] with { Level = 0 }))
        {
            // A normal map key is made from a seed and a level only, so the strength of 1.2 here
            // has to match the one the cache uses.
            byte[] alone = key.Kind == Merla.Platform.Raylib.Rendering3D.TextureKind.NormalMap
                ? TexturePixels.NormalMapChain(16, key.Seed, 1.2f)
                : TexturePixels.AlbedoChain(16, key.Seed, key.BaseColour);
            // A level's upload is the tail of the full chain, starting at that level's offset.
            Assert.Equal(alone[TexturePixels.ChainOffset(16, key.Level)..], _textureDevice.Pixels[cache.Get(key, cache.White).Id]);
        }
        Assert.Equal((12, 0), (cache.Work.Generated, cache.Work.Read));
    }

    [Fact]
    public void A_texture_drawn_without_being_prepared_is_made_then_and_counted()
    {
        var cache = Textures();
        long before = _statistics.ResourcesCreated;

        var made = cache.Get(Bumps(3), cache.FlatNormal);

        Assert.Equal(1, _statistics.ResourcesCreated - before);
        // Level 3 halves 16 three times.
        Assert.Equal(2, made.Width);
        Assert.Equal(made.Id, cache.Get(Bumps(3), cache.FlatNormal).Id);
        Assert.Equal(1, _statistics.ResourcesCreated - before);
        // For None the texture passed as second argument comes back, and nothing is made.
        Assert.Equal(cache.White.Id, cache.Get(TextureKey.None, cache.White).Id);
    }

    /// <summary>
    /// One below and one above the valid levels 0 to 3. Drawing and preparing both refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_level_the_cache_does_not_have_is_an_error(int level)
    {
        var cache = Textures();
        Assert.Throws<ArgumentOutOfRangeException>(() => cache.Get(Rock(level), cache.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => cache.Prepare([Rock(level)]));
    }

    [Fact]
    public void A_new_scene_keeps_the_textures_it_prepares_and_releases_the_rest()
    {
        var cache = Textures();
        cache.Prepare([Rock(0), Bumps(0)]);
        // The ids are read before the release, because asking for Bumps(0) afterwards would make
        // it again.
        uint rock = cache.Get(Rock(0), cache.White).Id, bumps = cache.Get(Bumps(0), cache.White).Id;
        long made = _statistics.ResourcesCreated;

        cache.BeginScene();
        // Rock(0) is already on the device, so this uploads nothing and only marks it as used in
        // the new scene.
        cache.Prepare([Rock(0)]);
        Assert.Equal(1, cache.ReleaseUnused());

        Assert.Equal([bumps], _textureDevice.Unloaded);
        Assert.Equal(rock, cache.Get(Rock(0), cache.White).Id);
        Assert.Equal(made, _statistics.ResourcesCreated);
        Assert.False(cache.Holds(Bumps(0)));
    }

    [Fact]
    public void Releasing_unused_textures_mid_scene_keeps_what_the_scene_prepared_or_drew()
    {
        var cache = Textures();
        cache.Prepare([Rock(0)]);
        cache.BeginScene();
        cache.Prepare([Bumps(0)]);
        // Drawing counts as use just as preparing does. Rock(3) does not save Rock(0), since
        // levels are kept and released separately.
        cache.Get(Rock(3), cache.White);

        Assert.Equal(1, cache.ReleaseUnused());
        // A second release finds nothing more, so it may be repeated within a scene.
        Assert.Equal(0, cache.ReleaseUnused());

        Assert.True(cache.Holds(Bumps(0)));
        Assert.True(cache.Holds(Rock(3)));
        Assert.False(cache.Holds(Rock(0)));
    }

    [Fact]
    public void Disposing_unloads_every_texture_and_the_stand_ins()
    {
        var cache = Textures();
        cache.Prepare([Rock(0), Bumps(2)]);
        cache.Dispose();
        Assert.Equal(0, _textureDevice.Held);
    }

    [Fact]
    public void Meshes_are_uploaded_once_counted_and_released_when_a_scene_no_longer_uses_them()
    {
        var cache = Meshes();
        // Resolve returns an index into the cache, not a device id. Here it matches the upload
        // order, which is why Uploaded[box] below names the box's mesh.
        int box = cache.Resolve(MeshKey.Box);
        int plane = cache.Resolve(MeshKey.Plane);
        Assert.Equal(box, cache.Resolve(MeshKey.Box));
        Assert.Equal(2, _statistics.ResourcesCreated);

        cache.BeginScene();
        cache.Resolve(MeshKey.Plane);
        Assert.Equal(1, cache.ReleaseUnused());

        Assert.Equal([_meshDevice.Uploaded[box]], _meshDevice.Unloaded);
        Assert.Equal(plane, cache.Resolve(MeshKey.Plane));
        Assert.False(cache.Holds(MeshKey.Box));
        int again = cache.Resolve(MeshKey.Box);
        // The freed slot is used again: same index, new device mesh. An index kept from before a
        // release may therefore name a different mesh later.
        Assert.Equal(box, again);
        Assert.Equal(_meshDevice.Uploaded[^1], cache[again].VaoId);
        Assert.Equal(3, _statistics.ResourcesCreated);
    }

    [Fact]
    public void A_round_mesh_drawn_at_any_level_of_detail_keeps_all_its_levels()
    {
        var cache = Meshes();
        var sphere = MeshKey.Sphere(24);
        // One call uploads the levels of detail together, as the count read next shows.
        cache.Resolve(sphere);
        int levels = _meshDevice.Uploaded.Count;

        cache.BeginScene();
        // Only the coarsest level is used in this scene, yet nothing may be released: the levels
        // live and go as one group.
        int coarse = cache.Resolve(sphere, DetailLevel.Count - 1);

        Assert.Equal(0, cache.ReleaseUnused());
        Assert.True(levels > 1);
        Assert.Equal(levels, cache.Count);
        Assert.Equal(coarse, cache.Resolve(sphere.AtDetail(DetailLevel.Count - 1)));
    }

    [Fact]
    public void A_terrain_is_built_once_per_engine_mesh_and_forgotten_with_its_scene()
    {
        var cache = Meshes();
        // Two meshes with equal contents, to show that the cache tells them apart by object and
        // not by their heights.
        var first = Mesh.Terrain(new float[9], 3, 3, new Vector3(10f, 1f, 10f));
        var second = Mesh.Terrain(new float[9], 3, 3, new Vector3(10f, 1f, 10f));
        int builds = 0;
        // Counts its calls, so the test sees when the cache really builds a terrain and when it
        // reuses one.
        HeightField Field()
        {
            builds++;
            return new HeightField(3, 3, 5f, new float[9]);
        }

        MeshKey key = cache.Terrain(first, Field, 8f);
        Assert.Equal(key, cache.Terrain(first, Field, 8f));
        Assert.NotEqual(key, cache.Terrain(second, Field, 8f));
        Assert.Equal(2, builds);

        cache.BeginScene();
        // Marks only the second terrain as used, which leaves the first to be released.
        cache.Terrain(second, Field, 8f);
        cache.ReleaseUnused();

        Assert.False(cache.Holds(key));
        Assert.Single(_meshDevice.Unloaded);
        MeshKey again = cache.Terrain(first, Field, 8f);
        // The rebuilt terrain gets a new key, so a key kept from the earlier scene does not match
        // it.
        Assert.NotEqual(key, again);
        Assert.Equal(3, builds);
        cache.Dispose();
        Assert.Equal(0, _meshDevice.Held);
    }
}
