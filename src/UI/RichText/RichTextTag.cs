namespace Halden.UI.RichText;

/// <summary>A decorated range: first and last decorated character, both inclusive, in decoration indices.</summary>
public abstract class RichTextTag
{
    public int start;
    public int end;

    public virtual RichTextTagType tagType => RichTextTagType.None;

    public virtual void SetValue(string key, string value)
    {
    }
}
