/*
 * Supplies the kind that a Texture stores and exposes unchanged.
 */
namespace Merla.Platform.Rendering;

public enum TextureKind { Albedo, Normal }
