/// <summary>One texture level: its name on the settings panel and the edge of its textures in pixels.</summary>
public sealed record TextureLevel(string Name, int Resolution);
