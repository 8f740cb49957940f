namespace Crowdscope.Game;

/// <summary>How a level attempt ended.</summary>
public enum LevelResult
{
    None,
    Win,
    Lose,
}
