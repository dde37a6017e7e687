namespace Platform.Ui;

/// <summary>A label the frame lays out after the after-updates, at its rectangle's width, with the host's text measure.</summary>
internal interface ILaidOutLabel
{
    void LayOut();
}
