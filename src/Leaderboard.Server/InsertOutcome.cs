namespace Merla.Leaderboards.Server;

/// <summary>What storing a record came to.</summary>
internal enum InsertOutcome
{
    Stored,
    /// <summary>Its run id was stored before: sending again is harmless.</summary>
    StoredBefore,
    /// <summary>Another run was stored with its token.</summary>
    TokenUsed,
}
