namespace Strandbridge.Engine.Ui;

/// <summary>One text area drawn in this frame's immediate-mode pass.</summary>
public readonly record struct GuiTextArea(float X, float Y, float Width, float Height, string Text);
