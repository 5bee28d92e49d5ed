/*
 * Marks a bar as Underline; RichTextTagParser makes one for kind "underline".
 */
namespace Halden.UI.RichText;

public class RichTextUnderlineTag : RichTextBarTag
{
    public override RichTextTagType tagType => RichTextTagType.Underline;
}
