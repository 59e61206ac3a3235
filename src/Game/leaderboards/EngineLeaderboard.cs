using Merla.Platform.Core;

namespace Merla.Game.Leaderboards;

/// <summary>The engine's leaderboard: where leaderboard components send their scores and read the board.</summary>
public static class EngineLeaderboard
{
    extension(Engine engine)
    {
        /// <summary>Set by the application; null when there is none.</summary>
        public ILeaderboardService? Leaderboard
        {
            get => engine.Services.Get<ILeaderboardService>();
            set => engine.Services.Set(value);
        }
    }
}
