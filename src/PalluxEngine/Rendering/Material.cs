using System.Numerics;
using PalluxEngine.Scene;

namespace PalluxEngine.Rendering;

/// <summary>
/// A shader with its property values. Property names are the shader's uniform names; a value set
/// here reaches the uniform of that name when a GPU backend draws with the material.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string DstBlendProperty = "_DstBlend";

    private readonly Dictionary<string, MaterialProperty> _properties = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, name and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        DontSave = source.DontSave;
        foreach (KeyValuePair<string, MaterialProperty> pair in source._properties) _properties[pair.Key] = pair.Value;
    }

    public Shader Shader { get; set; }

    /// <summary>Marks a material made at run time that no asset should keep.</summary>
    public bool DontSave { get; set; }

    /// <summary>Counts property changes, so that backends can skip re-sending unchanged values.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>A <see cref="DstBlendProperty"/> of 1 (one): backends add the colour rather than blend it over.</summary>
    public bool IsAdditive => _properties.TryGetValue(DstBlendProperty, out MaterialProperty p) && p.Value.X == 1f;

    public int PropertyCount => _properties.Count;

    /// <summary>True when the property was set here or the shader declares a uniform of that name.</summary>
    public bool HasProperty(string name) => _properties.ContainsKey(name) || Shader.DeclaresUniform(name);

    public void SetFloat(string name, float value) =>
        Set(name, new MaterialProperty(MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null));

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value) =>
        Set(name, new MaterialProperty(MaterialPropertyKind.Vector, value, null));

    public void SetColor(string name, Color value) =>
        Set(name, new MaterialProperty(MaterialPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A), null));

    public void SetTexture(string name, Texture? value) =>
        Set(name, new MaterialProperty(MaterialPropertyKind.Texture, Vector4.Zero, value));

    /// <summary>The float value, or 0 when the property was never set (a vector's x, a colour's red).</summary>
    public float GetFloat(string name) => _properties.TryGetValue(name, out MaterialProperty p) ? p.Value.X : 0f;

    public int GetInt(string name) => (int)GetFloat(name);

    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out MaterialProperty p) ? p.Value : Vector4.Zero;

    /// <summary>The colour value; white when never set, like an untinted shader.</summary>
    public Color GetColor(string name)
    {
        if (!_properties.TryGetValue(name, out MaterialProperty p)) return Color.White;
        return new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W);
    }

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out MaterialProperty p) ? p.Texture : null;

    public bool TryGetProperty(string name, out MaterialProperty property) => _properties.TryGetValue(name, out property);

    /// <summary>Every property set on the material, for backends that bind them to uniforms.</summary>
    public Dictionary<string, MaterialProperty>.Enumerator GetPropertyEnumerator() => _properties.GetEnumerator();

    public override string ToString() => $"Material({Name}, {Shader.Name})";

    private void Set(string name, MaterialProperty value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _properties[name] = value;
        Version++;
    }
}
