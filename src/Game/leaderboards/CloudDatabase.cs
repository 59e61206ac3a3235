using Merla.Platform.Core;

namespace Merla.Game.Leaderboards;

/// <summary>
/// The link to the leaderboard's database, a component of the scene's services object. While it is
/// switched off, leaderboards keep their scores for the next start instead of sending them.
/// </summary>
public sealed class CloudDatabase : Behaviour
{
    /// <summary>The object that carries the cloud components in every scene that uses them.</summary>
    public const string ServicesObjectName = "Firebase Services";

    /// <summary>The scene's cloud database, or null when the scene has none (scores then go straight out).</summary>
    public static CloudDatabase? Of(Engine engine) => engine.Scenes.FindComponent<CloudDatabase>();

    public bool IsOnline => IsActiveAndEnabled;
}
