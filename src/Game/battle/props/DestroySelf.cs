using Merla.Platform.Core;

namespace Bulwark;

/// <summary>
/// Destroys its own object <see cref="time"/> seconds of game time after it starts. A disabled one
/// waits, so it can be armed later by enabling it (a downed plane's flame is).
/// </summary>
public sealed class DestroySelf : Behaviour
{
    public float time;

    protected override void Start() => Destroy(SceneObject, time);
}
