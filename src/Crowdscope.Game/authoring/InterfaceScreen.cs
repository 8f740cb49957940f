namespace Crowdscope.Game;

/// <summary>The screens of the level interface the interface showcase can open.</summary>
public enum InterfaceScreen
{
    /// <summary>The main menu over the plaza, with a filled checklist and the mission text.</summary>
    Hud,

    /// <summary>The game in play: the main menu slid away, one checklist entry ticked.</summary>
    Play,
    Settings,
    Scopes,
    Win,

    /// <summary>The win that fills the gauge and unlocks the next scope.</summary>
    Unlock,
    Lose,
    Loading,

    /// <summary>In play, a target just shot: the hit marker and "Target down".</summary>
    Hit,

    /// <summary>In play, someone else just shot: the red "Wrong target" with the mistakes left.</summary>
    Wrong,
}
