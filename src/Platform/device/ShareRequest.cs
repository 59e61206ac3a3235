namespace Merla.Platform.Device;

/// <summary>A picture with a subject and a message that the user asked to share.</summary>
public sealed record ShareRequest(string PicturePath, string Subject, string Message);
