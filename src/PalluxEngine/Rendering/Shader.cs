using System.Text.RegularExpressions;

namespace PalluxEngine.Rendering;

/// <summary>
/// A GLSL 330 program: a fragment stage and an optional vertex stage (null runs the backend's
/// default one). Shaders on disk are found by path with <see cref="Find"/>.
/// </summary>
public sealed partial class Shader
{
    private readonly HashSet<string> _uniforms = [];
    private readonly List<string> _textureUniforms = [];

    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Collect(fragmentSource);
        if (vertexSource is not null) Collect(vertexSource);
    }

    /// <summary>The path the shader was found by, for example "UI/SpriteGlow".</summary>
    public string Name { get; }
    public string? VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>A backend's compiled program; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True when either stage declares a uniform of this name.</summary>
    public bool DeclaresUniform(string name) => _uniforms.Contains(name);

    /// <summary>The declared sampler2D uniforms, in declaration order.</summary>
    public IReadOnlyList<string> TextureUniforms => _textureUniforms;

    /// <summary>The shader at <paramref name="path"/> under the shader folder, or null when there is none.</summary>
    public static Shader? Find(string path) => RenderSystem.Current.Shaders.Find(path);

    public override string ToString() => $"Shader({Name})";

    private void Collect(string source)
    {
        foreach (Match m in UniformPattern().Matches(source))
        {
            string name = m.Groups[2].Value;
            if (_uniforms.Add(name) && m.Groups[1].Value == "sampler2D") _textureUniforms.Add(name);
        }
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)")]
    private static partial Regex UniformPattern();
}
