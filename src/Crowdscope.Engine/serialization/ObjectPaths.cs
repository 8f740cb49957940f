using System.Globalization;

namespace Crowdscope.Engine;

/// <summary>
/// Slash paths that name an object of a file from the file's root objects: "Rig/MainCamera".
/// Among siblings of the same name the first is "Slot", the next "Slot[1]", and so on.
/// </summary>
public static class ObjectPaths
{
    /// <summary>The object at the path, or null.</summary>
    public static GameObject? Find(IReadOnlyList<GameObject> roots, string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        IReadOnlyList<GameObject> candidates = roots;
        GameObject? current = null;
        foreach (var segment in path.Split('/'))
        {
            current = Pick(candidates, segment);
            if (current is null)
                return null;
            candidates = current.Transform.Children.Select(c => c.GameObject).ToList();
        }

        return current;
    }

    /// <summary>The path of an object under the roots, or null when it is not under them or its name holds a '/'.</summary>
    public static string? PathOf(GameObject obj, IReadOnlyList<GameObject> roots)
    {
        var segments = new List<string>();
        for (var o = obj; o is not null; o = o.Transform.Parent?.GameObject)
        {
            if (o.Name.Contains('/'))
                return null;
            IReadOnlyList<GameObject> siblings = o.Transform.Parent is { } p
                ? p.Children.Select(c => c.GameObject).ToList()
                : roots;
            if (o.Transform.Parent is null && !roots.Contains(o))
                return null;
            segments.Insert(0, Segment(o, siblings));
        }

        return string.Join('/', segments);
    }

    /// <summary>"Name" or "Name[i]" (i &gt; 0 counts the earlier siblings of the same name).</summary>
    public static string Segment(GameObject obj, IReadOnlyList<GameObject> siblings)
    {
        var index = 0;
        foreach (var s in siblings)
        {
            if (s == obj)
                break;
            if (s.Name == obj.Name)
                index++;
        }

        return index == 0 ? obj.Name : $"{obj.Name}[{index}]";
    }

    /// <summary>Splits "Name[i]" into the name and the index (0 when there is no index).</summary>
    public static (string Name, int Index) SplitIndex(string segment)
    {
        if (segment.EndsWith(']'))
        {
            var open = segment.LastIndexOf('[');
            if (open > 0 && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                return (segment[..open], index);
        }

        return (segment, 0);
    }

    private static GameObject? Pick(IReadOnlyList<GameObject> candidates, string segment)
    {
        var exact = candidates.FirstOrDefault(c => c.Name == segment);
        if (exact is not null)
            return exact;
        var (name, index) = SplitIndex(segment);
        return candidates.Where(c => c.Name == name).Skip(index).FirstOrDefault();
    }
}
