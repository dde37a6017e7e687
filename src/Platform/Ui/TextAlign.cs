/*
 * Chooses a label's horizontal alignment: TextLabel starts at Left, RtlTextLabel at Right.
 */
namespace Platform.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
