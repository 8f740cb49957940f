using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// The shot's muzzle flash in the scope view.
public sealed partial class Sniper
{
    /// <summary>How long the flash shows: a few frames.</summary>
    public const float MuzzleFlashSeconds = 0.07f;

    /// <summary>The flash over the scope view; may be absent (no flash then).</summary>
    internal GameObject? m_muzzleFlash;

    [NonSerialized]
    private RoutineHandle? m_flashRoutine;

    /// <summary>Shows the flash for its few frames; a second shot starts it again.</summary>
    private void ShowMuzzleFlash()
    {
        if (m_muzzleFlash is null)
            return;
        StopRoutine(m_flashRoutine);
        m_muzzleFlash.SetActive(true);
        m_flashRoutine = StartRoutine(HideFlashAfter(MuzzleFlashSeconds));
    }

    private IEnumerator HideFlashAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        m_muzzleFlash?.SetActive(false);
    }
}
