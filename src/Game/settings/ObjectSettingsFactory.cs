using Merla.Platform.Core;
using Merla.Platform.Rendering;

/// <summary>Puts <see cref="ObjectSettings"/> on rendered objects, filled from a <see cref="MaterialSet"/>.</summary>
public static class ObjectSettingsFactory
{
    /// <summary>
    /// Adds the component to an object with a mesh renderer. A renderer without a material gets the
    /// set's diffuse one, the look it keeps when the scene has neither settings nor a preset.
    /// </summary>
    public static ObjectSettings Attach(SceneObject rendered, MaterialSet set)
    {
        var renderer = rendered.GetComponent<MeshRenderer>()
            ?? throw new ArgumentException($"\"{rendered.Path}\" has no MeshRenderer for its material settings.", nameof(rendered));
        renderer.SharedMaterial ??= set.Diffuse;
        return rendered.AddComponent(new ObjectSettings
        {
            textures = set.Textures,
            bumpMap = set.NormalMaps,
            standardMat = set.Standard,
            mobileDiff = set.Diffuse,
            mobileBumDif = set.BumpedDiffuse,
            mobileBumSpec = set.BumpedSpecular,
        });
    }

    /// <summary>Attaches to every object with a mesh renderer in the tree under <paramref name="root"/> (itself included); gives how many.</summary>
    public static int AttachToTree(SceneObject root, MaterialSet set)
    {
        int count = 0;
        if (root.GetComponent<MeshRenderer>() is not null && root.GetComponent<ObjectSettings>() is null)
        {
            Attach(root, set);
            count++;
        }
        foreach (var child in root.Children) count += AttachToTree(child, set);
        return count;
    }
}
