namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>What <see cref="StillCasters"/> knows of a caster this frame.</summary>
internal enum CasterState
{
    /// <summary>New or moved lately: drawn this frame.</summary>
    Moving,
    /// <summary>Still long enough to go into the still map when it is next drawn; drawn this frame until then.</summary>
    Settled,
    /// <summary>Its depths are in the still map: not drawn again.</summary>
    InMap,
}
