using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>How one surface is made: its colour, the seed of its noise textures and how glossy it is.</summary>
public readonly record struct SurfaceLook(Color Color, int Seed, float Shininess = 0.08f);
