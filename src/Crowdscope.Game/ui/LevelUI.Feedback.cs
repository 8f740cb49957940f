using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// What the player is told while playing: the controls on the first missions, what a shot did,
// the mistakes left; and the heads-up elements that make way for the scope while zoomed.
public sealed partial class LevelUI
{
    public const string MouseControlsHint = "Drag to look around · Hold the right button or Space to zoom · Let go to shoot";
    public const string TouchControlsHint = "Drag to look around · Hold the round control to zoom · Let go to shoot";
    public const string TargetDownText = "Target down";
    public const string WrongTargetText = "Wrong target";

    /// <summary>The missions that teach the controls.</summary>
    public const int LastTeachingLevel = 3;

    private const float HitMarkerSeconds = 0.45f;
    private const float ShotTextSeconds = 1.6f;
    private const float ZoomFadeSeconds = 0.12f;
    private const float HintLineHeight = 24f;
    private const float HintPadding = 16f;
    private static readonly Color TargetDownColor = new(0.55f, 1f, 0.6f);
    private static readonly Color WrongTargetColor = new(1f, 0.3f, 0.26f);

    /// <summary>The controls hint near the shoot control, and its label.</summary>
    internal GameObject? m_controlsHint;

    internal UiText? m_controlsHintText;

    /// <summary>The heads-up label of the mistakes left.</summary>
    internal UiText? m_mistakesText;

    /// <summary>"Target down" or "Wrong target" under the scope after a shot, on its panel.</summary>
    internal UiText? m_shotText;

    internal GameObject? m_shotPanel;

    /// <summary>The mark over the crosshair when a shot kills a target.</summary>
    internal GameObject? m_hitMarker;

    /// <summary>The rifle's scope circle: shown while zoomed.</summary>
    internal UiRect? m_scopeMask;

    /// <summary>Heads-up elements that fade while they would cover the scope circle.</summary>
    internal UiGroup[] m_zoomFades = [];

    [NonSerialized]
    private float _shotTextLeft;

    [NonSerialized]
    private float _hitMarkerLeft;

    [NonSerialized]
    private bool _touchSeen;

    /// <summary>Shows the controls until the first shot on the teaching missions; hides them otherwise.</summary>
    public void ShowControlsHint(bool status)
    {
        SetActive(m_controlsHint, status && Stores.Level <= LastTeachingLevel);
        ShowHintText();
    }

    /// <summary>The mistakes the level still allows before it is lost.</summary>
    public void ShowMistakesLeft(int left)
    {
        if (m_mistakesText is not null)
            m_mistakesText.Text = "Mistakes left: " + Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A target was shot: the hit marker over the crosshair and a short "Target down".</summary>
    public void ShowTargetDown()
    {
        SetActive(m_hitMarker, true);
        _hitMarkerLeft = HitMarkerSeconds;
        ShowShotText(TargetDownText, TargetDownColor);
    }

    /// <summary>Someone else was shot: a red "Wrong target" with the mistakes left.</summary>
    public void ShowWrongTarget(int left)
    {
        ShowMistakesLeft(left);
        ShowShotText(WrongTargetText + " · " + MistakesPhrase(left), WrongTargetColor);
    }

    internal static string MistakesPhrase(int left) => left switch
    {
        <= 0 => "no mistakes left",
        1 => "1 mistake left",
        _ => left.ToString(CultureInfo.InvariantCulture) + " mistakes left",
    };

    private void ShowShotText(string text, Color color)
    {
        if (m_shotText is null)
            return;
        m_shotText.Text = text;
        m_shotText.Color = color;
        SetActive(m_shotPanel, true);
        _shotTextLeft = ShotTextSeconds;
    }

    /// <summary>Counts the shot messages down, follows the input in use, and fades what would cover the scope.</summary>
    private void UpdateFeedback()
    {
        var dt = Loop.Time.DeltaTime;
        if (_hitMarkerLeft > 0f && (_hitMarkerLeft -= dt) <= 0f)
            SetActive(m_hitMarker, false);
        if (_shotTextLeft > 0f && (_shotTextLeft -= dt) <= 0f)
            SetActive(m_shotPanel, false);
        if (!_touchSeen && _router is not null && _router.Pointers.Any(p => p.IsPressed && p.PointerId > 0))
            _touchSeen = true;
        ShowHintText();

        FadeAroundScope(dt);
    }

    /// <summary>The hint in the words of the input in use: the mouse and keys until a touch is seen.</summary>
    private void ShowHintText()
    {
        if (m_controlsHintText is not null)
            m_controlsHintText.Text = _touchSeen ? TouchControlsHint : MouseControlsHint;
        FitHint();
    }

    /// <summary>
    /// One line where the window is wide enough; in a narrow one each step of the hint takes its
    /// own line and the hint grows upwards, so it never runs out of the window.
    /// </summary>
    private void FitHint()
    {
        if (m_controlsHint is null || m_controlsHintText is null || m_controlsHint.GetComponent<UiRect>() is not { } rect
            || GetComponent<Canvas>() is not { } canvas || !m_controlsHint.ActiveInHierarchy)
            return;
        var scale = canvas.ScaleFor(Loop.Screen);
        var label = m_controlsHintText.GetComponent<UiRect>();
        var inset = label is null ? 0f : -label.SizeDelta.X;
        var room = rect.ComputeScreenRect().Width / Math.Max(scale, 1e-3f) - inset;
        var text = _touchSeen ? TouchControlsHint : MouseControlsHint;
        var lines = TextMetrics.Measure(text, m_controlsHintText.FontSize, m_controlsHintText.Bold).X <= room ? text : text.Replace(" · ", "\n", StringComparison.Ordinal);
        m_controlsHintText.Text = lines;
        var count = lines.Count(c => c == '\n') + 1;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, HintLineHeight * count + HintPadding);
    }

    /// <summary>While zoomed, every heads-up element over the scope circle fades out; the others stay.</summary>
    private void FadeAroundScope(float dt)
    {
        var circle = m_scopeMask is { } mask && mask.GameObject.ActiveInHierarchy ? mask.ComputeScreenRect() : (RectF?)null;
        var step = ZoomFadeSeconds > 0f ? dt / ZoomFadeSeconds : 1f;
        foreach (var group in m_zoomFades)
        {
            if (group is null || group.GetComponent<UiRect>() is not { } rect)
                continue;
            var covers = circle is { } c && group.GameObject.ActiveInHierarchy && CoversCircle(rect.ComputeScreenRect(), c);
            var target = covers ? 0f : 1f;
            group.Alpha = group.Alpha < target ? Math.Min(target, group.Alpha + step) : Math.Max(target, group.Alpha - step);
        }
    }

    /// <summary>True when the rectangle shares any area with the circle inscribed in the square.</summary>
    internal static bool CoversCircle(RectF rect, RectF circleBounds)
    {
        var centre = circleBounds.Center;
        var radius = Math.Min(circleBounds.Width, circleBounds.Height) / 2f;
        var nearestX = Math.Clamp(centre.X, rect.X, rect.XMax);
        var nearestY = Math.Clamp(centre.Y, rect.Y, rect.YMax);
        var dx = centre.X - nearestX;
        var dy = centre.Y - nearestY;
        return rect.Width > 0f && rect.Height > 0f && dx * dx + dy * dy < radius * radius;
    }
}
