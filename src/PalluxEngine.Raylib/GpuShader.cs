namespace PalluxEngine.Raylib;

/// <summary>A compiled shader program and the uniform locations looked up so far.</summary>
internal sealed class GpuShader
{
    public Raylib_cs.Shader Program;

    /// <summary>False when compiling failed; draws then use the default program.</summary>
    public bool Valid;

    /// <summary>The fragment stage samples the drawn texture through "_MainTex" rather than raylib's "texture0".</summary>
    public bool MainTextureIsMainTex;

    public int TimeLocation = -1;

    /// <summary>
    /// Samplers besides the drawn texture, with their locations. Each is bound on every draw (white when the
    /// material sets none), since an unbound sampler would read texture unit 0, the drawn texture.
    /// </summary>
    public readonly List<(string Name, int Location)> Samplers = [];

    public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
}
