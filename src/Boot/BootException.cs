namespace Halden.Boot;

/// <summary>A failure that ends the boot task; its dialog, if any, is already on screen.</summary>
public sealed class BootException : Exception
{
    public BootException()
    {
    }

    public BootException(string message) : base(message)
    {
    }

    public BootException(string message, Exception inner) : base(message, inner)
    {
    }
}
