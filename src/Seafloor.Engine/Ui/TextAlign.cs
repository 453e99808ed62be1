/*
 * Three horizontal alignments for text; Left is the zero default.
 */
namespace Seafloor.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
