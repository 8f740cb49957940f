namespace Crowdscope.Engine;

/// <summary>The context of files loaded without one: every loaded assembly that builds on the engine, no templates.</summary>
internal static class DefaultContext
{
    private static readonly object Gate = new();
    private static SceneDataContext? _cached;
    private static int _assemblyCount;

    public static SceneDataContext Get()
    {
        lock (Gate)
        {
            var count = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (_cached is null || count != _assemblyCount)
            {
                _cached = new SceneDataContext(ComponentTypeRegistry.FromLoadedAssemblies());
                _assemblyCount = count;
            }

            return _cached;
        }
    }
}
