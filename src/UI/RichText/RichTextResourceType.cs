namespace Halden.UI.RichText;

/// <summary>Kinds of pooled child objects of a rich text.</summary>
public enum RichTextResourceType
{
    Image = 0,
    ImageFrameAnimation = 1,
}
