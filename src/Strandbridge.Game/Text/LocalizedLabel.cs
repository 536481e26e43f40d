using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Game.Text;

/// <summary>
/// Puts one fixed text of the player's language on the <see cref="UiText"/> or <see cref="UiButton"/> of its
/// object when it begins or shows, and again in the frame after the language changes.
/// </summary>
public sealed class LocalizedLabel : Component
{
    public TextKey key;

    private Language? _shown;

    /// <summary>Where the text goes; also the way to find every fixed text of a scene.</summary>
    public UiElement? Target => (UiElement?)GetComponent<UiText>() ?? GetComponent<UiButton>();

    public string Text => GameText.Get(Host.Preferences, key);

    /// <summary>Changes the text shown (a button that says what it did).</summary>
    public void Show(TextKey text)
    {
        key = text;
        Apply();
    }

    protected override void OnBegin() => Apply();

    protected override void OnActivate() => Apply();

    protected override void OnFrame()
    {
        if (GameText.LanguageOf(Host.Preferences) != _shown) Apply();
    }

    private void Apply()
    {
        _shown = GameText.LanguageOf(Host.Preferences);
        var text = Text;
        if (GetComponent<UiText>() is { } label) label.Text = text;
        else if (GetComponent<UiButton>() is { } button) button.Label = text;
    }
}
