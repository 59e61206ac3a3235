using System.Numerics;

namespace Merla.Game.Scenes.Battle;

/// <summary>Where the camera starts, how steeply it looks down, and how far it may be panned.</summary>
public sealed record CameraDesign(Vector3 Position, float Pitch, float FieldOfView, float XMin, float XMax, float ZMin, float ZMax);
