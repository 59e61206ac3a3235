namespace Merla.Platform.Core;

/// <summary>The engine hooks a behaviour class may override.</summary>
[Flags]
internal enum Hook
{
    None = 0,
    Awake = 1,
    Start = 2,
    Update = 4,
    FixedUpdate = 8,
    TriggerEnter = 16,
    CollisionEnter = 32,
    MouseUp = 64,
    Destroy = 128,
    ApplicationQuit = 256,
}
