namespace Strandbridge.Engine.Ui;

/// <summary>
/// The immediate-mode GUI: components call it from <c>OnDrawGui</c>; the window draws what was asked for in the
/// same pass. Nothing typed into an area is kept, so an area returns the text it was given.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiTextArea> _areas = new();

    public IReadOnlyList<GuiTextArea> TextAreas => _areas;

    public string TextArea(float x, float y, float width, float height, string text)
    {
        _areas.Add(new GuiTextArea(x, y, width, height, text));
        return text;
    }

    internal void BeginPass() => _areas.Clear();
}
