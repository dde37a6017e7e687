using Platform.Input;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A panel for the keyboard: while it is the most recently opened panel still shown, Tab and the arrows
/// move the focus only among its own controls, Enter presses the focused one and Escape presses its
/// close button. A modal panel also keeps every other key press from the game behind it.
/// </summary>
public sealed class UiPanel : Component
{
    /// <summary>Pressed by Escape; a panel without one (a menu's main buttons) stays open.</summary>
    public Button? closeButton;

    /// <summary>The control focused when the panel opens; the first one in it when unset.</summary>
    public SceneObject? firstSelected;

    public bool modal = true;

    /// <summary>Keys the panel's own parts read themselves (a phone's Backspace): a modal panel leaves their presses.</summary>
    public List<Key> keepKeys = [];

    /// <summary>What had the focus when this panel opened: it gets it back when the panel closes.</summary>
    internal SceneObject? ReturnFocus { get; set; }

    protected internal override void OnEnable() => Host.Ui.Open(this);

    protected internal override void OnDisable() => Host.Ui.Close(this);
}
