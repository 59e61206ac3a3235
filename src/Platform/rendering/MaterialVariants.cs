using Merla.Platform.Core;

namespace Merla.Platform.Rendering;

/// <summary>
/// Copies of a material as it is now, with its main texture replaced, shared by every renderer that
/// asks for the same one: a material at the same version with the same texture gives the same copy,
/// so the parts of a hundred clones that dress alike hold one material, not a hundred. A copy is made
/// when the material has changed since (its version moved), so a copy never shows a later change.
/// Renderers hold a variant as their shared material; one that changes its own look takes its own
/// copy through <see cref="MeshRenderer.Material"/>. The scene's load forgets them.
/// </summary>
public sealed class MaterialVariants
{
    private readonly Dictionary<(Material Source, int Version, Texture? MainTexture), Material> _made = [];
    private readonly EngineCounters _counters;

    internal MaterialVariants(EngineCounters counters) => _counters = counters;

    /// <summary>Variants made since the scene loaded.</summary>
    public int Count => _made.Count;

    /// <summary>The material as it is now, with <paramref name="mainTexture"/> as its main texture (null keeps its own).</summary>
    public Material Of(Material source, Texture? mainTexture)
    {
        var key = (source, source.Version, mainTexture);
        if (_made.TryGetValue(key, out var made)) return made;
        made = new Material(source);
        if (mainTexture is not null) made.MainTexture = mainTexture;
        _counters.MaterialCopies++;
        _made.Add(key, made);
        return made;
    }

    internal void Clear() => _made.Clear();
}
