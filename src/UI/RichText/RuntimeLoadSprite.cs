using PalluxEngine.Rendering;

namespace Halden.UI.RichText;

/// <summary>
/// The host's sprite loader: for each request it calls <paramref name="callBack"/> once, now or later, with the
/// sprite found at <paramref name="path"/> or with null.
/// </summary>
public delegate void RuntimeLoadSprite(Action<Sprite?> callBack, string path);
