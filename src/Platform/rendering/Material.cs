namespace Merla.Platform.Rendering;

/// <summary>
/// A shader with its colour, textures by property name and keywords. <see cref="Version"/> goes up on
/// every change so that a backend can keep its own resources until it moves.
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string NormalMapProperty = "_BumpMap";
    public const string NormalMapKeyword = "_NORMALMAP";

    private readonly Dictionary<string, Texture> _textures;
    private readonly HashSet<string> _keywords;
    private ShaderKind _shader;
    private Color _color = Color.White;
    private float _shininess = 0.078125f;

    public Material(string name, ShaderKind shader)
    {
        Name = name;
        _shader = shader;
        _textures = [];
        _keywords = [];
    }

    public Material(string name, string shaderName) : this(name, Rendering.Shader.Find(shaderName)) { }

    /// <summary>A copy with the same shader, colour, textures and keywords.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        _color = source._color;
        _shininess = source._shininess;
        _textures = new Dictionary<string, Texture>(source._textures);
        _keywords = new HashSet<string>(source._keywords);
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public ShaderKind Shader { get => _shader; set => Change(ref _shader, value); }

    public string ShaderName => Rendering.Shader.NameOf(_shader);

    public Color Color { get => _color; set => Change(ref _color, value); }

    /// <summary>Specular exponent factor for the bumped specular shader, from 0.03 to 1.</summary>
    public float Shininess { get => _shininess; set => Change(ref _shininess, Math.Clamp(value, 0.03f, 1f)); }

    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    public IReadOnlyCollection<string> Keywords => _keywords;

    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public bool HasTexture(string property) => _textures.ContainsKey(property);

    /// <summary>Sets a texture property; null clears it.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        if (texture is null ? !_textures.Remove(property) : _textures.TryGetValue(property, out var old) && old == texture) return;
        if (texture is not null) _textures[property] = texture;
        Version++;
    }

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => Name;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
