using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A suspect of the killer scenario: a character the player taps on screen. A tap on its collider
/// raises its scene's OnClick (<see cref="SceneEvents"/>) with the suspect tapped; the rifle turns
/// its laser gun on it. <see cref="ID"/> tells suspects apart, drawn before the first frame; two
/// suspects may draw the same one.
/// </summary>
public sealed class SusCharacter : Component, IColliderTapHandler
{
    /// <summary>Each draw of an ID adds two numbers from 100 to 999.</summary>
    private const int IdPartMin = 100;
    private const int IdPartMax = 999;

    /// <summary>200 to 1998, the sum of two draws.</summary>
    public int ID;

    void IColliderTapHandler.OnTapped() => SceneEvents.Of(Scene).RaiseClick(this);

    protected override void Start()
    {
        var first = Loop.Random.Range(IdPartMin, IdPartMax + 1);
        var second = Loop.Random.Range(IdPartMin, IdPartMax + 1);
        ID = first + second;
    }
}
