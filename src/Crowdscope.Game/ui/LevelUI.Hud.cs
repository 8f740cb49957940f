using Crowdscope.Engine;

namespace Crowdscope.Game;

// Heads-up labels, the main menu, the settings panel and its toggles, reload and the loading image.
public sealed partial class LevelUI
{
    /// <summary>The animation parameter that slides the main menu away.</summary>
    public const string HideParameter = "Hide";

    public void ActiveLoadingSceneImg(bool status) => SetActive(m_loadingSceneImg, status);

    /// <summary>Slides the main menu away (true) or back, and closes the settings panel either way.</summary>
    public void HideMainMenu(bool status)
    {
        m_mainMenu?.GetComponent<Animator>()?.SetBool(HideParameter, status);
        SetActive(m_settingPanel, false);
    }

    public void ShowCoins(bool status) => SetActive(m_coinPanel, status);

    /// <summary>Element 0 of the pictures for a stored 1 (on), element 1 for any other value.</summary>
    internal static void SetToggleIcon(UiImage? icon, Sprite[] sprites, int stored)
    {
        if (icon is not null)
            icon.Sprite = sprites[stored == 1 ? 0 : 1];
    }

    /// <summary>1 unless the stored value is exactly 1, then 0.</summary>
    internal static int Toggled(int stored) => stored == 1 ? 0 : 1;

    private void ToggleSettingPanel()
    {
        if (m_settingPanel is not null)
            m_settingPanel.SetActive(!m_settingPanel.ActiveSelf);
    }

    private void ToggleSound()
    {
        Stores.Sound = Toggled(Stores.Sound);
        SetToggleIcon(m_settingSoundIcon, m_settingSoundSprites, Stores.Sound);
        ApplyAudioPause();
    }

    private void ToggleHaptic()
    {
        Stores.Haptic = Toggled(Stores.Haptic);
        SetToggleIcon(m_settingHapticIcon, m_settingHapticSprites, Stores.Haptic);
    }

    /// <summary>Every sound of the game is silent while "Sound" is exactly 0.</summary>
    private void ApplyAudioPause() => AudioSystem.For(Loop).Paused = Stores.Sound == 0;

    /// <summary>
    /// Restarts the level with the same crowd: the retry flag first, then the scene load. Once the
    /// level has ended it does nothing, so it can neither turn a win into a retry nor skip its pay.
    /// </summary>
    private void ReloadLevel()
    {
        if (m_resultPending)
            return;
        Stores.LoadLastScene = true;
        ReloadScene();
    }
}
