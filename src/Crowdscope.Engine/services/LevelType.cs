namespace Crowdscope.Engine;

/// <summary>The kind of level a publisher notice is about.</summary>
public enum LevelType
{
    Regular,
}
