namespace Crowdscope.Engine;

/// <summary>What a value in a file may refer to: the file's own objects and components, and its shared assets.</summary>
internal interface IFileScope
{
    GameObject? FindObject(string path);

    /// <summary>The object's components, also while they are still waiting to be attached.</summary>
    IReadOnlyList<Component> ComponentsOf(GameObject obj);

    object GetAsset(string id, Type expected, DataLocation at);
}
