using System.Collections;
using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// The win and lose screens, and the progress a win pays: coins, level, the scope prize gauge.
public sealed partial class LevelUI
{
    public const int ResultDelaySeconds = 2;
    public const int CoinsPerWin = 50;
    public const int GaugeStep = 20;
    public const int GaugeFull = 100;
    private const float GaugeTick = 0.01f;
    private const float PopScale = 1.1f;
    private const float PopUpSeconds = 0.25f;
    private const float PopDownSeconds = 0.5f;

    /// <summary>Shows the win or lose screen two seconds from now; returns at once.</summary>
    public void ShowResult(bool isWin)
    {
        m_resultPending = true;
        StartRoutine(DelayIt(ResultDelaySeconds, () => ResultStep(isWin)));
    }

    /// <summary>Waits the seconds, then runs the action once.</summary>
    public IEnumerator DelayIt(int time, Action onCompleted)
    {
        yield return new WaitForSeconds(time);
        onCompleted();
    }

    /// <summary>
    /// Counts the gauge from one percent to the other, one percent every 0.01 s, then holds it.
    /// The picture never fills past full, whatever the count reaches.
    /// </summary>
    public IEnumerator ImgFiller(UiImage? image, UiText? percent, int fromPercent, int toPercent)
    {
        var v = fromPercent;
        do
        {
            yield return new WaitForSeconds(GaugeTick);
            if (v < toPercent)
                v++;
            if (image is not null)
                image.FillAmount = Math.Min(v, GaugeFull) / 100f;
            if (percent is not null)
                percent.Text = v.ToString(CultureInfo.InvariantCulture) + "%";
        }
        while (v < toPercent);
    }

    /// <summary>The prize panel shows the scope that unlocks next, or goes when there is none.</summary>
    private void SetPrizePanel()
    {
        var next = Stores.UnlockedScopesIndex switch
        {
            0 => m_alienVisionBtn,
            1 => m_colorVisionBtn,
            2 => m_tattooVisionBtn,
            _ => null,
        };
        if (next is null)
        {
            SetActive(m_prizePanel, false);
            return;
        }

        if (m_prizeImgTrans is not null)
            m_prizeImgTrans.Sprite = next.Icon;
        if (m_prizeImg is not null)
            m_prizeImg.Sprite = next.Icon;
    }

    private void ResultStep(bool isWin)
    {
        if (!isWin)
        {
            SetActive(m_losePanel, true);
            return;
        }

        SetActive(m_winPanel, true);
        if (m_winCoinText is not null)
            m_winCoinText.Text = CoinsPerWin.ToString(CultureInfo.InvariantCulture);
        // Every write of the win reaches prefs.json in one go: a stop in between cannot pay
        // the coins without the level, or unlock a scope without emptying the gauge.
        Stores.BatchPreferences(AdvanceProgress);
    }

    private void AdvanceProgress()
    {
        var u = Stores.UnlockedScopesIndex;
        if (u < m_scopeCounts - 1)
        {
            var p = Stores.UnlockedScopesPercent;
            var q = p + GaugeStep;
            StartRoutine(ImgFiller(m_prizeImg, m_prizePercent, p, q));
            if (q >= GaugeFull)
            {
                SetActive(m_winGetBtn, true);
                SetActive(m_winNextBtn, false);
                SetActive(m_prizePercent, false);
                Pop(m_prizeImgTrans);
                Pop(m_prizeImg);
                Stores.UnlockedScopesIndex = u + 1;
                Stores.UnlockedScopesPercent = 0;
                Stores.SelectedScopesIndex = u + 1;
            }
            else
            {
                Stores.UnlockedScopesPercent = q;
            }
        }

        Stores.Coins = AddUpToMax(Stores.Coins, CoinsPerWin);
        Stores.Level = AddUpToMax(Stores.Level, 1);
    }

    /// <summary>A win at the largest number keeps it there rather than wrap round to a negative one.</summary>
    private static int AddUpToMax(int value, int step) => value > int.MaxValue - step ? int.MaxValue : value + step;

    private static void Pop(Component? picture)
    {
        if (picture is null)
            return;
        var t = picture.Transform;
        t.TweenScale(PopScale, PopUpSeconds).OnComplete(() => t.TweenScale(1f, PopDownSeconds));
    }
}
