using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The game's events within one scene, a service of that scene: the aiming area's touches
/// (raised by <see cref="ScreenDrag"/>), a death (<see cref="Character"/>), a slot's load
/// (<see cref="CharacterHolder"/>) and a tap on a suspect (<see cref="SusCharacter"/>). The raiser
/// and the listeners never know each other, and a listener hears only its own scene: two scenes
/// in one process (tests side by side, tools) never hear each other. Each goes when its scene does.
/// </summary>
public sealed class SceneEvents
{
    public event Action<Vector2>? OnDragging;

    public event Action? OnHoldUp;

    /// <summary>The aiming area's press ended without being let go (the window lost the focus, the touch was cancelled).</summary>
    public event Action? OnHoldCancelled;

    public event Action? OnHoldDown;

    public event Action? OnBroderRightBtnHold;

    public event Action? OnBroderLeftBtnHold;

    public event Action? OnBroderBtnHoldUp;

    /// <summary>Raised once when a character dies, with that character.</summary>
    public event Action<Character>? OnCharacterDie;

    /// <summary>
    /// Raised once per finished load with the slot and its character (none when the templates
    /// failed to load). A load that outlives a <see cref="CharacterHolder.RemoveCharacters"/> still
    /// reports; inside a handler <see cref="CharacterHolder.IsReportCurrent"/> (or
    /// <see cref="CharacterHolder.IsCurrentLoad"/> for the character) tells such a late report from
    /// one of the slot's current crowd.
    /// </summary>
    public event Action<CharacterHolder, Character?>? OnLoadCharater;

    public event Action<SusCharacter>? OnClick;

    public static SceneEvents Of(Scene scene) => scene.GetOrCreateService(_ => new SceneEvents());

    internal void RaiseDragging(Vector2 delta) => OnDragging?.Invoke(delta);

    internal void RaiseHoldUp() => OnHoldUp?.Invoke();

    internal void RaiseHoldCancelled() => OnHoldCancelled?.Invoke();

    internal void RaiseHoldDown() => OnHoldDown?.Invoke();

    internal void RaiseBroderRightBtnHold() => OnBroderRightBtnHold?.Invoke();

    internal void RaiseBroderLeftBtnHold() => OnBroderLeftBtnHold?.Invoke();

    internal void RaiseBroderBtnHoldUp() => OnBroderBtnHoldUp?.Invoke();

    internal void RaiseCharacterDie(Character character) => OnCharacterDie?.Invoke(character);

    internal void RaiseLoadCharater(CharacterHolder holder, Character? character) => OnLoadCharater?.Invoke(holder, character);

    internal void RaiseClick(SusCharacter suspect) => OnClick?.Invoke(suspect);
}
