/*
 * Tells decoration records apart; RichTextTag reports None unless a subclass overrides it.
 */
namespace Halden.UI.RichText;

public enum RichTextTagType
{
    None = 0,
    Underline = 1,
    Strikeout = 2,
}
