namespace Merla.Platform.Rendering;

/// <summary>Which look the backend gives the particles' billboards.</summary>
public enum ParticleKind { Flame, Smoke, Explosion, MuzzleFlash, Sparks }
