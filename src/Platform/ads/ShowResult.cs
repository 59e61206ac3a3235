namespace Merla.Platform.Ads;

/// <summary>How a showing ended: it could not be shown, the viewer closed it early, or it ran to its end.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }
