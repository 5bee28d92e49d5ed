/*
 * Marks a bar as Strikeout; RichTextTagParser makes one for kind "strikeout".
 */
namespace Halden.UI.RichText;

public class RichTextStrikeoutTag : RichTextBarTag
{
    public override RichTextTagType tagType => RichTextTagType.Strikeout;
}
