namespace Halden.Boot;

/// <summary>The web configuration reply: "200" in <see cref="code"/> means success.</summary>
[Serializable]
public sealed class WebConfigOuter
{
    public string? code;

    public WebConfig? data;
}
