using Platform.Scenes;

namespace Game.Menu;

/// <summary>Opens and closes the settings panel. The four toggles are there for buttons that name them: the sliders set the volumes, so they change nothing.</summary>
public sealed class SettingPart : Component
{
    public SceneObject? SettingPanel;

    public void OpenSettingPanel()
    {
        if (SettingPanel.Exists())
        {
            SettingPanel.SetActive(true);
        }
        // The click is the menu's; the pause panel's settings open without it.
        if (Menu.Instance.Exists() && Menu.Instance.UIClick_1_Source.Exists())
        {
            Menu.Instance.UIClick_1_Source.Play();
        }
    }

    public void CloseSettingPanel()
    {
        if (SettingPanel.Exists())
        {
            SettingPanel.SetActive(false);
        }
    }

    public void EnableMusic()
    {
    }

    public void DisableMusic()
    {
    }

    public void EnableDialogue()
    {
    }

    public void DisableDialogue()
    {
    }
}
