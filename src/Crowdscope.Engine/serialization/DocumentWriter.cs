/*
 * Turns a set of root objects into the JSON of one file. The constructor first walks the stored
 * fields of the components and counts how often each data object is met; only then can writing
 * decide what is inlined and what is shared. Objects() recurses through WriteObject and
 * WriteComponent, which hand field values to the ValueWriter, and that calls back into Reference
 * and AssetId through IWriteScope. Assets fills as a side effect of this, so take it after
 * Objects() has run.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Writes one file's objects: references inside the hierarchy as slash paths, references to
/// templates by address, data objects that several fields share into the file's asset table,
/// and every field that differs from a fresh component's.
/// </summary>
internal sealed class DocumentWriter : IWriteScope
{
    private readonly string _file;
    private readonly SceneDataContext _context;
    private readonly IReadOnlyList<GameObject> _roots;
    private readonly HashSet<GameObject> _inFile;
    private readonly ValueWriter _values;
    /// <summary>
    /// Keyed by identity, so two separate objects with equal contents are not merged into one
    /// asset.
    /// </summary>
    private readonly Dictionary<object, int> _uses = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> _assetIds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _usedIds = new(StringComparer.Ordinal);

    public DocumentWriter(string file, IReadOnlyList<GameObject> roots, SceneDataContext context)
    {
        _file = file;
        _context = context;
        _roots = roots;
        _inFile = roots.SelectMany(r => r.SelfAndDescendants()).ToHashSet();
        _values = new ValueWriter(context, this);
        // Must finish before anything is written: AssetId has to know at a value's first use
        // whether a second one follows.
        foreach (var c in _inFile.SelectMany(o => o.Components))
            CountUses(c);
    }

    public JsonObject Assets { get; } = new();

    public JsonArray Objects() => new(_roots.Select(r => (JsonNode?)WriteObject(r)).ToArray());

    public JsonObject WriteObject(GameObject obj)
    {
        // The path also places faults, so it is worked out first. PathOf gives null when this
        // object's name or an ancestor's holds a '/', as such a path could not be split again.
        var path = ObjectPaths.PathOf(obj, _roots) ?? throw new SceneDataException(_file, obj.Path, null, "a name with '/' cannot be written");
        var at = new DataLocation(_file, path, null);
        var o = new JsonObject { ["name"] = obj.Name };
        if (!obj.ActiveSelf)
            o["active"] = false;
        if (obj.Layer != 0)
            o["layer"] = obj.Layer;
        if (TransformOf(obj.Transform) is { } transform)
            o["transform"] = transform;
        var components = obj.Components.Where(c => !c.IsDestroyed).ToList();
        if (components.Count > 0)
            o["components"] = new JsonArray(components.Select(c => (JsonNode?)WriteComponent(c, at)).ToArray());
        if (obj.Transform.ChildCount > 0)
            o["children"] = new JsonArray(obj.Transform.Children.Select(c => (JsonNode?)WriteObject(c.GameObject)).ToArray());
        return o;
    }

    /// <summary>
    /// Locate finds the owning object, as a path or a template address; the component key then says
    /// which part of that object is meant.
    /// </summary>
    public JsonNode Reference(object target, Type declared, DataLocation at)
    {
        var owner = target switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.GameObjectOrNull ?? throw at.Fail($"the {c.GetType().Name} it refers to is on no object"),
            _ => throw at.Fail($"a {target.GetType().Name} is not an object reference"),
        };
        var reference = Locate(owner, at);
        // The path alone names the object, so a Transform held by a field of another declared type
        // is marked explicitly.
        if (target is Transform && declared != typeof(Transform))
            reference["component"] = nameof(Transform);
        if (target is Component component)
            reference["component"] = Selector(component, at);
        return reference;
    }

    /// <summary>
    /// The first request for a shared value writes it into Assets and later ones get the same id.
    /// Null means fewer than two uses were counted.
    /// </summary>
    public string? AssetId(object value, DataLocation at)
    {
        if (_assetIds.TryGetValue(value, out var known))
            return known;
        if (!_uses.TryGetValue(value, out var uses) || uses < 2)
            return null;
        var id = NewAssetId(value);
        // The id is recorded before the contents are written, so a value that contains itself
        // meets its own id instead of recursing forever. The null entry reserves the key's place,
        // which puts an asset ahead of those first written from inside it.
        _assetIds[value] = id;
        Assets[id] = null;
        Assets[id] = _values.WriteData(value, typeof(object), new DataLocation(_file, $"assets/{id}", null), alwaysNameType: true);
        return id;
    }

    private JsonObject WriteComponent(Component c, DataLocation objectAt)
    {
        var type = c.GetType();
        var at = objectAt with { Field = type.Name };
        var o = new JsonObject { ["type"] = _values.TypeName(type, at) };
        if (!c.Enabled)
            o["enabled"] = false;
        // Without a fresh instance to compare with, every stored member is written.
        var fresh = _values.DefaultOf(type);
        foreach (var m in SerializedMembers.Of(type).Where(m => m.IsStored))
        {
            var value = m.Get(c);
            if (fresh is not null && StoredValues.Same(value, m.Get(fresh)))
                continue;
            o[m.Name] = _values.Write(value, m.Type, at.Member(m.Name));
        }

        return o;
    }

    /// <summary>
    /// Leaves out each part that has the value SceneBuilder.ReadTransform assumes for a missing
    /// key: zero position, no rotation, scale one. Null means no transform key is needed.
    /// </summary>
    private static JsonObject? TransformOf(Transform t)
    {
        var o = new JsonObject();
        if (t.LocalPosition != Vector3.Zero)
            o["position"] = Floats(t.LocalPosition);
        // Rounded before the test, so a rotation of 0.00001 degrees counts as none.
        var euler = RoundAngles(t.LocalEulerAngles);
        if (euler != Vector3.Zero)
            o["rotation"] = Floats(euler);
        if (t.LocalScale != Vector3.One)
            o["scale"] = Floats(t.LocalScale);
        return o.Count > 0 ? o : null;
    }

    /// <summary>Angles to 1/10000 degree, so that 90 is written as 90 and not 89.99999.</summary>
    private static Vector3 RoundAngles(Vector3 e)
    {
        static float R(float a)
        {
            var r = MathF.Round(a, 4);
            // Rounding can reach a full turn: 359.99997 becomes 360 and is written as 0. The 0f
            // case also turns negative zero, from -0.00001 for example, into plain 0.
            return r is >= 360f or 0f ? 0f : r;
        }

        return new Vector3(R(e.X), R(e.Y), R(e.Z));
    }

    private static JsonArray Floats(Vector3 v) => new(JsonValue.Create(v.X), JsonValue.Create(v.Y), JsonValue.Create(v.Z));

    /// <summary>
    /// Objects of this file win over template addresses, so a template root that is being written
    /// here is still referred to by path.
    /// </summary>
    private JsonObject Locate(GameObject owner, DataLocation at)
    {
        if (_inFile.Contains(owner))
        {
            var path = ObjectPaths.PathOf(owner, _roots) ?? throw at.Fail($"'{owner.Path}' has a '/' in its name and cannot be referred to");
            return new JsonObject { ["ref"] = path };
        }

        var address = _context.AddressOf(owner);
        if (address is not null)
            return new JsonObject { ["template"] = address };
        throw at.Fail($"it refers to '{owner.Path}', which is neither in this file nor a known template root");
    }

    /// <summary>
    /// The index counts the earlier components on the object that are of this type or derived from
    /// it. The first match gets the bare name, the second "Name[1]".
    /// </summary>
    private string Selector(Component c, DataLocation at)
    {
        var type = c.GetType();
        var index = c.GameObject.Components.Where(type.IsInstanceOfType).ToList().IndexOf(c);
        var name = _values.TypeName(type, at);
        return index <= 0 ? name : $"{name}[{index}]";
    }

    /// <summary>
    /// Counts how often each data object is reached through stored fields, going into containers
    /// but not following references to scene objects.
    /// </summary>
    private void CountUses(object value)
    {
        if (StoredValues.IsSceneReference(value) && value is not Component)
            return;
        if (value is Component component)
        {
            foreach (var m in SerializedMembers.Of(component.GetType()).Where(m => m.IsStored))
            {
                if (m.Get(component) is { } v && !StoredValues.IsSceneReference(v))
                    CountUses(v);
            }

            return;
        }

        if (StoredValues.IsDataObject(value) && value.GetType().GetCustomAttribute<CopiedByValueAttribute>() is null)
        {
            // Contents are walked only on the first visit. If two fields share A and A alone holds
            // B, A counts 2 and B counts 1, so B is written inline inside asset A. Stopping here
            // also ends cycles, and an object that contains itself reaches 2 and so gets an id.
            _uses[value] = _uses.GetValueOrDefault(value) + 1;
            if (_uses[value] > 1)
                return;
        }

        foreach (var inner in StoredValues.Inner(value))
        {
            if (!StoredValues.IsSceneReference(inner))
                CountUses(inner);
        }
    }

    /// <summary>The asset's own Name when it has one, else its type's; made unique in the file.</summary>
    private string NewAssetId(object value)
    {
        var named = SerializedMembers.Find(value.GetType(), "Name")?.Get(value) as string;
        var stem = !string.IsNullOrWhiteSpace(named) ? named.Trim() : char.ToLowerInvariant(value.GetType().Name[0]) + value.GetType().Name[1..];
        var id = stem;
        // Each candidate is tested as well: with "steel" and "steel_2" taken, a third "steel"
        // becomes "steel_3".
        for (var n = 2; !_usedIds.Add(id); n++)
            id = $"{stem}_{n}";
        return id;
    }
}
