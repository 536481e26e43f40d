namespace Strandbridge.Engine.Ui;

/// <summary>Horizontal placement of text in its rectangle; text is always centred vertically.</summary>
public enum UiTextAlignment
{
    Center,
    Left,
    Right,
}
