/*
 * Turns the JSON of one file into objects with filled components. Call AddRoot for every root
 * first and Finish once at the end: references are looked up among the roots added so far, and
 * Finish attaches everything in the pending list without clearing it. AddRoot recurses through
 * MakeObject, which queues each component with its JSON; Finish works through that queue. While
 * fields are filled, the ValueReader comes back through IFileScope to find objects, unattached
 * components and shared assets.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Builds the objects of one file, outside any scene, in three passes: make every object and
/// component; fill every component's fields (references can point anywhere in the file, since
/// everything exists); attach the filled components to their objects. A fault anywhere throws
/// before anything reaches a scene.
/// </summary>
internal sealed class SceneBuilder : IFileScope
{
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "transform", "components", "children"];
    private readonly string _file;
    private readonly SceneDataContext _context;
    private readonly AssetTable _assets;
    private readonly ValueReader _reader;
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Holds an entry for each object whose JSON has a components array, even an empty one.
    /// </summary>
    private readonly Dictionary<GameObject, List<Component>> _components = new();
    private readonly List<PendingComponent> _pending = new();

    public SceneBuilder(string file, JsonObject document, SceneDataContext context)
    {
        _file = file;
        _context = context;
        _assets = new AssetTable(file, document["assets"]);
        _reader = new ValueReader(context, this);
        // Set afterwards because the two need each other: the reader asks this scope for assets,
        // which come from the table, and the table needs the reader.
        _assets.Reader = _reader;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    public IReadOnlyDictionary<string, object> Assets => _assets.Made;

    /// <summary>Makes a root object and its descendants (pass one).</summary>
    public GameObject AddRoot(JsonNode? json, DataLocation at)
    {
        // The root joins the list only once its whole subtree is made. Until then it is invisible
        // to FindObject, which does no harm because pass one reads no references.
        var root = MakeObject(json, _roots, null, null, at);
        _roots.Add(root);
        return root;
    }

    /// <summary>Fills and attaches every component (passes two and three).</summary>
    public IReadOnlyList<GameObject> Finish()
    {
        foreach (var p in _pending)
            Fill(p);
        // Comes before the first Attach, so a fault raised here leaves no component attached.
        _assets.MakeAll();
        // Queue order puts an object's components in file order, and ahead of those of its
        // children.
        foreach (var p in _pending)
            Attach(p);
        return _roots;
    }

    public GameObject? FindObject(string path) => ObjectPaths.Find(_roots, path);

    /// <summary>
    /// Between pass one and Attach the object itself does not have its components yet, so the list
    /// made from the JSON answers instead.
    /// </summary>
    public IReadOnlyList<Component> ComponentsOf(GameObject obj) =>
        _components.TryGetValue(obj, out var list) ? list : obj.Components;

    public object GetAsset(string id, Type expected, DataLocation at) => _assets.Get(id, expected, at);

    private GameObject MakeObject(JsonNode? json, IReadOnlyList<GameObject> siblings, string? parentPath, Transform? parent, DataLocation at)
    {
        // Faults are placed by the caller's location, such as an array index, until the name is
        // known; after that they carry the object's path.
        if (json is not JsonObject o)
            throw at.Fail($"expected an object description, got {TypeNames.Describe(json)}");
        if (o["name"] is not JsonValue nameNode || nameNode.GetValueKind() != JsonValueKind.String)
            throw at.Fail("an object needs a \"name\" string");
        var obj = new GameObject(nameNode.GetValue<string>());
        // Earlier siblings of the same name are counted, so the second "Slot" under "Rig" gets the
        // path "Rig/Slot[1]", the form ObjectPaths.Find looks up.
        var segment = ObjectPaths.Segment(obj, siblings.Append(obj).ToList());
        var path = parentPath is null ? segment : $"{parentPath}/{segment}";
        var here = new DataLocation(_file, path, null);
        Keys.Only(o, here, ObjectKeys);
        // An explicit null is treated like a missing key, here and for the other optional keys.
        if (o["active"] is { } active)
            obj.SetActive((bool)_reader.Read(active, typeof(bool), here.Member("active"))!);
        if (o["layer"] is { } layer)
            obj.Layer = ReadLayer(layer, here.Member("layer"));
        ReadTransform(o["transform"], obj.Transform, here.Member("transform"));
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        MakeComponents(o["components"], obj, here);
        MakeChildren(o["children"], obj, path, here);
        return obj;
    }

    private static int ReadLayer(JsonNode node, DataLocation at)
    {
        // The cast unboxes, which works because NumberReader returns an int for typeof(int) and
        // has already refused fractions.
        var layer = (int)NumberReader.Read(node, typeof(int), at);
        return layer is >= 0 and < 32 ? layer : throw at.Fail($"a layer is 0 to 31, not {layer}");
    }

    private void ReadTransform(JsonNode? json, Transform transform, DataLocation at)
    {
        if (json is null)
            return;
        if (json is not JsonObject t)
            throw at.Fail($"expected {{\"position\", \"rotation\", \"scale\"}}, got {TypeNames.Describe(json)}");
        Keys.Only(t, at, "position", "rotation", "scale");
        // A missing part takes its neutral value, the same one DocumentWriter leaves out. Rotation
        // is stored as Euler angles and converted to a quaternion here.
        var position = t["position"] is { } p ? VectorReader.ReadVector3(p, at.Member("position")) : Vector3.Zero;
        var rotation = t["rotation"] is { } r ? EulerMath.FromEuler(VectorReader.ReadVector3(r, at.Member("rotation"))) : Quaternion.Identity;
        var scale = t["scale"] is { } s ? VectorReader.ReadVector3(s, at.Member("scale")) : Vector3.One;
        transform.SetLocalPose(position, rotation, scale);
    }

    private void MakeComponents(JsonNode? json, GameObject obj, DataLocation at)
    {
        if (json is null)
            return;
        var items = json as JsonArray ?? throw at.Member("components").Fail($"expected an array of components, got {TypeNames.Describe(json)}");
        var made = new List<Component>();
        // Registered before the loop and filled by it, so an empty array also gets an entry.
        _components[obj] = made;
        for (var i = 0; i < items.Count; i++)
        {
            var where = at.Member("components").Index(i);
            if (items[i] is not JsonObject c || c["type"] is not JsonValue typeNode || typeNode.GetValueKind() != JsonValueKind.String)
                throw where.Fail("a component needs a \"type\" string");
            var typeName = typeNode.GetValue<string>();
            if (!_context.Types.TryResolveComponent(typeName, out var type, out var problem))
                throw where.Fail(problem!);
            var component = Create(type, where);
            var repeat = made.Count(m => m.GetType() == type);
            // The label places later faults: a third component of one type becomes "Name[2]",
            // counted by exact type among those already made.
            var label = repeat == 0 ? typeName : $"{typeName}[{repeat}]";
            made.Add(component);
            _pending.Add(new PendingComponent(component, obj, c, at with { Field = label }));
        }
    }

    private static Component Create(Type type, DataLocation at)
    {
        // Looked up first, non-public constructors included, so a missing one becomes a fault with
        // a location instead of an exception from Activator.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw at.Fail($"the component {type.Name} has no parameterless constructor");
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps whatever the constructor throws; the inner exception carries the
            // useful message.
            throw at.Fail($"making a {type.Name} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    private void MakeChildren(JsonNode? json, GameObject obj, string path, DataLocation at)
    {
        if (json is null)
            return;
        var items = json as JsonArray ?? throw at.Member("children").Fail($"expected an array of objects, got {TypeNames.Describe(json)}");
        // Serves only to number siblings of the same name; MakeObject itself parents each child to
        // the transform.
        var children = new List<GameObject>();
        for (var i = 0; i < items.Count; i++)
            children.Add(MakeObject(items[i], children, path, obj.Transform, at.Member("children").Index(i)));
    }

    private void Fill(PendingComponent p)
    {
        var type = p.Instance.GetType();
        foreach (var (key, value) in p.Json)
        {
            // These two keys are not fields: "type" was used in pass one and "enabled" waits for
            // Attach. Every other key must name a member that SetMember accepts.
            if (key is "type" or "enabled")
                continue;
            _reader.SetMember(p.Instance, type, key, value, p.At.Member(key), allowProperties: false);
        }
    }

    private void Attach(PendingComponent p)
    {
        // A missing or null key means enabled, matching the writer, which writes it only for a
        // disabled component.
        var enabled = p.Json["enabled"] is not { } e || (bool)_reader.Read(e, typeof(bool), p.At.Member("enabled"))!;
        p.Owner.AddComponent(p.Instance);
        if (!enabled)
            p.Instance.SetEnabledForClone(false);
    }
}
