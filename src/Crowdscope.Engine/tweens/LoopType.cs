namespace Crowdscope.Engine;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Starts again from the beginning.</summary>
    Restart,

    /// <summary>Plays backwards to the beginning, then forwards again (back and forth).</summary>
    Yoyo,
}
