/*
 * Checks mesh renderers, materials, shader names and mesh bounds. A renderer starts with a
 * material it shares with others, and reading its Material property replaces that with a private
 * copy, while SharedMaterial returns whichever is current without copying. Materials count their
 * effective changes in Version.
 */
using System.Numerics;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void The_own_material_is_copied_on_first_request_and_the_shared_one_stays()
    {
        var engine = TestEngines.Host().Engine;
        var shared = new Material("Rock", "Legacy Shaders/Bumped Diffuse") { Color = Color.Gray };
        var normal = new Texture("rock_n", TextureKind.Normal, 7, Color.White, 256);
        shared.SetTexture(Material.NormalMapProperty, normal);
        var a = engine.Scenes.Create("A").AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), shared));
        var b = engine.Scenes.Create("B").AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), shared));

        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);
        // This read makes the copy, so the checks that nothing was copied have to come before it.
        // Later reads return the same copy.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(ShaderKind.BumpedDiffuse, own.Shader);
        Assert.Same(normal, own.GetTexture(Material.NormalMapProperty));

        // Changes to the copy must stay out of the shared material, which renderer B still draws
        // with.
        own.MainTexture = new Texture("rock", TextureKind.Albedo, 1, Color.Gray, 512);
        Assert.Null(shared.MainTexture);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Assigning_a_material_drops_the_own_copy_until_asked_again()
    {
        var engine = TestEngines.Host().Engine;
        var renderer = engine.Scenes.Create("A").AddComponent(new MeshRenderer(Mesh.Sphere(1f), new Material("A", ShaderKind.Standard)));
        // Read only for its side effect: it creates the own copy that the assignment below must
        // drop.
        _ = renderer.Material;
        var next = new Material("B", ShaderKind.Diffuse);
        renderer.Material = next;
        Assert.False(renderer.HasOwnMaterial);
        Assert.Same(next, renderer.SharedMaterial);
        // The assigned material counts as shared, so reading the property copies once more.
        Assert.NotSame(next, renderer.Material);
    }

    [Fact]
    public void Material_changes_move_the_version_and_keywords_switch()
    {
        var m = new Material("M", ShaderKind.Standard);
        int v = m.Version;
        m.EnableKeyword(Material.NormalMapKeyword);
        Assert.True(m.IsKeywordEnabled(Material.NormalMapKeyword));
        m.EnableKeyword(Material.NormalMapKeyword);
        m.Color = Color.Red;
        m.SetTexture(Material.NormalMapProperty, null);
        // Four calls count as two changes: enabling a keyword that is already on and clearing a
        // map that was never set leave the version alone.
        Assert.Equal(v + 2, m.Version);
        m.DisableKeyword(Material.NormalMapKeyword);
        Assert.False(m.IsKeywordEnabled(Material.NormalMapKeyword));
        Assert.Equal(v + 3, m.Version);
    }

    [Theory]
    [InlineData("Standard", ShaderKind.Standard)]
    [InlineData("Legacy Shaders/Diffuse", ShaderKind.Diffuse)]
    [InlineData("Legacy Shaders/Bumped Diffuse", ShaderKind.BumpedDiffuse)]
    [InlineData("Legacy Shaders/Bumped Specular", ShaderKind.BumpedSpecular)]
    public void Shader_names_find_their_kind_and_back(string name, ShaderKind kind)
    {
        Assert.Equal(kind, Shader.Find(name));
        Assert.Equal(name, Shader.NameOf(kind));
    }

    [Fact]
    public void An_unknown_shader_name_is_an_error_naming_it()
    {
        var e = Assert.Throws<ArgumentException>(() => Shader.Find("Mobile/Diffuse"));
        // The message must contain the requested name, so that a wrong shader name can be found
        // from the error alone.
        Assert.Contains("Mobile/Diffuse", e.Message);
    }

    [Fact]
    public void Mesh_bounds_follow_the_shape()
    {
        Assert.Equal(new Vector3(2f, 2f, 2f), Mesh.Sphere(1f).LocalBounds.Size);
        var cone = Mesh.Cone(0.5f, 3f).LocalBounds;
        // A cone of radius 0.5 and height 3 is centred on its origin, so it reaches 1.5 down.
        Assert.Equal(new Vector3(-0.5f, -1.5f, -0.5f), cone.Min);
        var terrain = Mesh.Terrain([0f, 0.5f, 0.25f, 0f], 2, 2, new Vector3(100f, 20f, 50f));
        // Heights are fractions of the size's y: 0.5 * 20 = 10 at the top. The terrain is centred
        // in x and z but rises from 0 in y.
        Assert.Equal(new Vector3(50f, 10f, 25f), terrain.LocalBounds.Max);
        Assert.Equal(0f, terrain.LocalBounds.Min.Y);
        // Samples are stored row by row with x first, so (0, 1) is the third one: 0.25 * 20 = 5.
        Assert.Equal(5f, terrain.HeightAt(0, 1));
        // Three samples cannot fill a 2 by 2 grid, and the length is checked when the mesh is
        // made.
        Assert.Throws<ArgumentException>(() => Mesh.Terrain([0f, 1f, 0f], 2, 2, Vector3.One));
    }
}
