using PalluxEngine.Rendering;

namespace Halden.UI.RichText;

/// <summary>
/// The host's shader loader: for each request it calls <paramref name="callBack"/> once, now or later, with the
/// shader found at <paramref name="path"/> or with null.
/// </summary>
public delegate void RuntimeLoadShader(Action<Shader?> callBack, string path);
