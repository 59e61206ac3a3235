namespace Merla.Leaderboards.Server;

/// <summary>A page's link preview: its title, one line about it and the site path of its picture, a <see cref="ResultCard"/>.</summary>
public sealed record LinkPreview(string Title, string Description, string ImagePath);
