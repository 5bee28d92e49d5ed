using PalluxEngine.Rendering;

namespace Halden.UI.RichText;

/// <summary>Holds the host's shader loader, through which the UI effects obtain their shaders. Main thread only.</summary>
public sealed class RuntimeLoaderManager
{
    private static RuntimeLoaderManager? instance;

    private RuntimeLoadShader? loadShader;

    private RuntimeLoaderManager()
    {
    }

    public static RuntimeLoaderManager Instance => instance ??= new RuntimeLoaderManager();

    /// <summary>Installs the shader loader, replacing any earlier one; null removes it.</summary>
    public void setLoadShaderEvent(RuntimeLoadShader? _runtimeLoadeShader) => loadShader = _runtimeLoadeShader;

    /// <summary>
    /// Hands the request to the installed loader; without one the request is dropped and
    /// <paramref name="callback"/> never runs. <paramref name="IsArtTest"/> is accepted for callers that pass it.
    /// </summary>
    public void LoadShader(string path, Action<Shader?> callback, bool IsArtTest = false)
    {
        _ = IsArtTest;
        loadShader?.Invoke(callback, path);
    }
}
