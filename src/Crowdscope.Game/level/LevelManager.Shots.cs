using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// Shots, deaths and the end of the level.
public sealed partial class LevelManager
{
    /// <summary>
    /// Judges a death: a target ticks its clue off (the last one wins), anyone else is a wrong
    /// shot (enough of them lose). The level ends once: later deaths change nothing.
    /// </summary>
    internal void Character_OnCharacterDie(Character character)
    {
        if (m_result != LevelResult.None)
            return;
        var clue = m_targetItems.FirstOrDefault(t => character.Items.Contains(t));
        if (clue is null)
        {
            m_currentWrongTarget++;
            m_ui?.ShowWrongTarget(MistakesLeft);
            if (m_currentWrongTarget >= m_maxWrongTarget)
                Lose();
            return;
        }

        m_ui?.ShowTargetDown();
        m_ui?.SetTargetDone(clue);
        m_targetItems.Remove(clue);
        if (m_targetItems.Count == 0)
            Win();
    }

    /// <summary>
    /// The first half of a win, in this frame: the flag, the stored crowd let go, the result screen
    /// asked for, the sound and the publisher told. The coins, the level and the prize follow two
    /// seconds later in <see cref="LevelUI"/>'s result step (ShowResult, then ResultStep).
    /// </summary>
    private void Win()
    {
        m_result = LevelResult.Win;
        var stores = Stores;
        stores.LoadLastScene = false;
        m_ui?.ShowResult(true);
        StartRoutine(LevelUI.DelayIt(2, () => PlayClip(m_winClip)));
        Loop.Services.TryGet<PublishingSdk>()?.LevelCompleted(LevelType.Regular, stores.Level, () => { }, null);
    }

    private void Lose()
    {
        m_result = LevelResult.Lose;
        var stores = Stores;
        stores.LoadLastScene = true;
        m_ui?.ShowResult(false);
        StartRoutine(LevelUI.DelayIt(2, () => PlayClip(m_loseClip)));
        Loop.Services.TryGet<PublishingSdk>()?.LevelFailed(LevelType.Regular, stores.Level, () => { }, null);
    }

    /// <summary>A press on the shoot control or the aiming area hides the main menu.</summary>
    internal void Sniper_OnShootBtnHold() => m_ui?.HideMainMenu(true);

    /// <summary>
    /// The wrong shots the level still takes before it is lost; the one that brings it to 0 loses.
    /// A threshold below 1 loses on the first wrong shot, as 1 does.
    /// </summary>
    internal int MistakesLeft => Math.Max(0, Math.Max(1, m_maxWrongTarget) - m_currentWrongTarget);

    /// <summary>Every shot: its sound (restarted by the next), and a short vibration when vibration is on. The first one has taught the controls.</summary>
    internal void Sniper_OnShootBtnRelease()
    {
        m_shots++;
        m_ui?.ShowControlsHint(false);
        PlayClip(m_shotClip);
        if (Stores.Haptic == 1)
            Loop.Services.TryGet<Haptics>()?.Pop();
    }

    private void PlayClip(AudioClip? clip)
    {
        if (m_audioSource is null || clip is null)
            return;
        m_audioSource.Clip = clip;
        m_audioSource.Play();
    }
}
