/*
 * Horizontal placement of a label's lines; RtlTextLabel swaps Left and Right for left-to-right
 * text.
 */
namespace Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
