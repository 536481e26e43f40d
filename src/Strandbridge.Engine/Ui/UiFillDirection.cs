namespace Strandbridge.Engine.Ui;

/// <summary>From which side a partly filled image fills.</summary>
public enum UiFillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
