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
    public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
}
