namespace Merla.Platform.Physics;

/// <summary>How a force changes a body: over one step (Force, Acceleration) or at once (Impulse, VelocityChange); the first of each pair divides by mass.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
