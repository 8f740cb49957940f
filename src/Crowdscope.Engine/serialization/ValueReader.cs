/*
 * Converts a JSON node into an object of a requested .NET type, failing with the node's location
 * when the two do not match. Read is the hub: it picks a branch by type, and the array, list, map,
 * constructor and member branches call it again for their parts with a narrower location.
 * References and assets are looked up through the scope and the context, while type names go
 * through the context's type registry. Data objects are built in two stages, Construct first and
 * SetMember for the remaining keys, linked by a shared set of consumed keys.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>
/// Turns one JSON value of a data file into a value of a field's type: numbers, bools, strings,
/// enums (by name or number), vectors and quaternions (arrays), colours ("#RRGGBB[AA]" or arrays),
/// arrays, lists and maps, references ({"ref"}, {"template"}, {"asset"}) and plain data objects.
/// </summary>
internal sealed class ValueReader(SceneDataContext context, IFileScope scope)
{
    /// <summary>
    /// The order of the tests matters. Null is settled first, so the later branches can rely on a
    /// node. Component types are taken as references before the collection and data object tests
    /// can claim them, and a JSON object becomes plain data only when no earlier branch knows the
    /// type.
    /// </summary>
    public object? Read(JsonNode? node, Type type, DataLocation at)
    {
        if (node is null)
            return ReadNull(type, at);
        var underlying = Nullable.GetUnderlyingType(type);
        // A nullable type is read as the type it wraps; boxing makes the two results the same, and
        // a JSON null has already returned above.
        if (underlying is not null)
            return Read(node, underlying, at);
        if (type == typeof(string))
            return Scalar<string>(node, JsonValueKind.String, "a string", at);
        if (type == typeof(bool))
            return ReadBool(node, at);
        if (type.IsEnum)
            return ReadEnum(node, type, at);
        if (NumberReader.IsNumeric(type))
            return NumberReader.Read(node, type, at);
        if (type == typeof(char))
            return ReadChar(node, at);
        if (VectorReader.TryRead(node, type, at, out var vector))
            return vector;
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(node, type, at);
        if (type.IsArray)
            return ReadArray(node, type.GetElementType()!, at);
        if (Collections.IsList(type, out var element))
            return ReadList(node, type, element, at);
        if (Collections.IsDictionary(type, out var key, out var value))
            return ReadDictionary(node, type, key, value, at);
        if (node is JsonObject obj)
            return ReadObject(obj, type, at);
        // Last resort for a type that can be made from text: a JSON string is passed to its public
        // constructor taking one string. What that constructor throws arrives wrapped in a
        // TargetInvocationException, which Assign turns into a located failure when the value is
        // being set on a member.
        if (node.GetValueKind() == JsonValueKind.String && type.GetConstructor([typeof(string)]) is { } fromString)
            return fromString.Invoke([node.GetValue<string>()]);
        throw at.Fail($"expected {Expectation(type)}, got {TypeNames.Describe(node)}");
    }

    private static object? ReadNull(Type type, DataLocation at)
    {
        // A plain value type has no null, so null fails for an int but is a valid value for a
        // nullable int or a string.
        if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            throw at.Fail($"expected {Expectation(type)}, got null");
        return null;
    }

    private static T Scalar<T>(JsonNode node, JsonValueKind kind, string expected, DataLocation at)
    {
        // The kind is compared before GetValue, which would otherwise throw an exception without a
        // file location. A null node fails the JsonValue pattern and is reported as "got null", so
        // callers may pass an indexer result that could be null.
        if (node is JsonValue v && v.GetValueKind() == kind)
            return v.GetValue<T>();
        throw at.Fail($"expected {expected}, got {TypeNames.Describe(node)}");
    }

    private static bool ReadBool(JsonNode node, DataLocation at) => node.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw at.Fail($"expected true or false, got {TypeNames.Describe(node)}"),
    };

    private static char ReadChar(JsonNode node, DataLocation at)
    {
        var s = Scalar<string>(node, JsonValueKind.String, "a one-letter string", at);
        return s.Length == 1 ? s[0] : throw at.Fail($"expected a one-letter string, got {TypeNames.Describe(node)}");
    }

    // Scenes read enums by the thousand: whether one is a set of flags is looked up once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> FlagEnums = new();

    private static object ReadEnum(JsonNode node, Type type, DataLocation at)
    {
        // A flags enum may hold combinations that have no name of their own, so the IsDefined
        // checks below apply to the other enums only.
        var flags = FlagEnums.GetOrAdd(type, t => t.IsDefined(typeof(FlagsAttribute)));
        string Names() => string.Join(", ", Enum.GetNames(type));
        if (node.GetValueKind() == JsonValueKind.String)
        {
            var text = node.GetValue<string>();
            // Enum.TryParse also accepts digits, so text such as "3" or "-1" is turned away here;
            // a number has to be stored as a JSON number. With flags A = 1 and B = 2, the text "A,
            // B" parses to 3 and is accepted although 3 is not a defined member.
            var isName = text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-';
            if (isName && Enum.TryParse(type, text, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(type, parsed!)))
                return parsed!;
            throw at.Fail($"'{Excerpt.Of(text)}' is not a {type.Name} (one of {Names()})");
        }

        if (node.GetValueKind() == JsonValueKind.Number)
        {
            // Read as the enum's underlying type, then converted. In an enum with the members 0, 1
            // and 2, the number 7 fails unless the enum is marked as flags.
            var number = NumberReader.Read(node, Enum.GetUnderlyingType(type), at);
            var value = Enum.ToObject(type, number);
            if (flags || Enum.IsDefined(type, value))
                return value;
            throw at.Fail($"{node.ToJsonString()} is not a value of {type.Name} (one of {Names()})");
        }

        throw at.Fail($"expected a {type.Name} name (one of {Names()}) or number, got {TypeNames.Describe(node)}");
    }

    private Array ReadArray(JsonNode node, Type element, DataLocation at)
    {
        var items = node as JsonArray ?? throw at.Fail($"expected an array of {TypeNames.Display(element)}, got {TypeNames.Describe(node)}");
        var array = Array.CreateInstance(element, items.Count);
        // Null items go through Read as well: they stay null in an array of strings and fail in an
        // array of ints, with the index in the location.
        for (var i = 0; i < items.Count; i++)
            array.SetValue(Read(items[i], element, at.Index(i)), i);
        return array;
    }

    private object ReadList(JsonNode node, Type type, Type element, DataLocation at)
    {
        var items = node as JsonArray ?? throw at.Fail($"expected an array of {TypeNames.Display(element)}, got {TypeNames.Describe(node)}");
        var list = Collections.NewList(type, element);
        for (var i = 0; i < items.Count; i++)
            list.Add(Read(items[i], element, at.Index(i)));
        return list;
    }

    private object ReadDictionary(JsonNode node, Type type, Type key, Type value, DataLocation at)
    {
        var entries = node as JsonObject ?? throw at.Fail($"expected an object mapping {TypeNames.Display(key)} to {TypeNames.Display(value)}, got {TypeNames.Describe(node)}");
        var map = Collections.NewDictionary(type, key, value);
        foreach (var (name, item) in entries)
        {
            var where = at.Key(name);
            // The indexer overwrites rather than adds, so if two names read to the same key, such
            // as two enum names sharing one value, the later entry wins.
            map[ReadKey(name, key, where)] = Read(item, value, where);
        }

        return map;
    }

    /// <summary>
    /// JSON keys are text, so the key type decides how that text is interpreted. Enum keys take the
    /// string path of ReadEnum and must therefore be names, not digits.
    /// </summary>
    private static object ReadKey(string text, Type key, DataLocation at)
    {
        if (key == typeof(string))
            return text;
        if (key.IsEnum)
            return ReadEnum(JsonValue.Create(text), key, at);
        if (NumberReader.IsNumeric(key))
        {
            // Numeric keys are parsed as JSON so that they follow the same NumberReader rules as
            // values. Text that does not start like a number, such as "abc", is replaced by a JSON
            // string literal, whose kind is not Number, and so reaches the failure below.
            var parsed = JsonNode.Parse(text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-') ? text : "\"\"");
            if (parsed?.GetValueKind() == JsonValueKind.Number)
                return NumberReader.Read(parsed, key, at);
            throw at.Fail($"the key '{Excerpt.Of(text)}' is not a {TypeNames.Display(key)}");
        }

        throw at.Fail($"maps with {TypeNames.Display(key)} keys cannot be stored");
    }

    private object ReadObject(JsonObject obj, Type type, DataLocation at)
    {
        // An "asset" key marks an asset reference whatever the declared type, before the object is
        // considered as data. Maps never get here, so "asset" remains an ordinary key in them.
        if (obj.ContainsKey("asset"))
        {
            Keys.Only(obj, at, "asset");
            var id = Scalar<string>(obj["asset"]!, JsonValueKind.String, "an asset id", at);
            return scope.GetAsset(id, type, at);
        }

        // Only a field typed as object or as an interface is ambiguous: it may hold a scene object
        // or plain data, and these keys decide. For a concrete data class, "ref" and "template"
        // are ordinary field names.
        if ((type == typeof(object) || type.IsInterface) && (obj.ContainsKey("ref") || obj.ContainsKey("template")))
            return ReadReference(obj, type, at);
        return ReadData(obj, type, at);
    }

    /// <summary>A plain data value: a class or struct made from its fields (and constructor parameters).</summary>
    public object ReadData(JsonObject obj, Type declared, DataLocation at)
    {
        var type = DataType(obj, declared, at);
        // Holds the keys that must not be set as members. "type" is in it from the start, and
        // Construct adds each key it used as a constructor argument, so Construct has to run
        // before the loop below.
        var consumed = new HashSet<string>(StringComparer.Ordinal) { "type" };
        // Kept as object, so a struct stays in one box and each SetMember call changes that same
        // box instead of a copy.
        var instance = Construct(obj, type, consumed, at);
        foreach (var (key, item) in obj)
        {
            if (consumed.Contains(key))
                continue;
            SetMember(instance, type, key, item, at.Member(key), allowProperties: true);
        }

        return instance;
    }

    /// <summary>Sets one stored field of an object (of a data object also a public settable property) from its JSON value.</summary>
    public void SetMember(object instance, Type type, string key, JsonNode? item, DataLocation at, bool allowProperties)
    {
        // A serialized member takes precedence over a property of the same name, and one that is
        // not stored fails at once instead of falling through to the property lookup.
        var member = SerializedMembers.Find(type, key);
        if (member is not null)
        {
            if (!member.IsStored)
                throw at.Fail($"'{Excerpt.Of(key)}' of {type.Name} is not stored data");
            // Read runs inside the delegate, so an ArgumentException thrown while the value is
            // being read is also reported at this location.
            Assign(() => member.Set(instance, Read(item, member.Type, at)), member.Type, at);
            return;
        }

        var property = allowProperties ? type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public) : null;
        // The lookup finds a property when either accessor is public, so the setter is checked on
        // its own: a public getter with a private setter is refused. Indexers are excluded because
        // they need arguments.
        if (property?.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
        {
            Assign(() => property.SetValue(instance, Read(item, property.PropertyType, at)), property.PropertyType, at);
            return;
        }

        throw at.Fail($"unknown field '{Excerpt.Of(key)}' of {type.Name}");
    }

    /// <summary>A value the field cannot take, or a property setter that refuses it, is a fault of the file.</summary>
    private static void Assign(Action set, Type type, DataLocation at)
    {
        // Reflection throws ArgumentException itself for a value of the wrong type but wraps what
        // a setter throws in TargetInvocationException, hence the two handlers. A wrapped
        // SceneDataException is not caught, so it is not described a second time.
        try
        {
            set();
        }
        catch (ArgumentException e)
        {
            throw at.Fail($"the value does not fit a {TypeNames.Display(type)}: {e.Message}", e);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null and not SceneDataException)
        {
            throw at.Fail($"setting it failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    private Type DataType(JsonObject obj, Type declared, DataLocation at)
    {
        var type = declared;
        // A missing "type" and a null one are treated alike: the declared type is used.
        if (obj["type"] is { } typeNode)
        {
            var name = Scalar<string>(typeNode, JsonValueKind.String, "a type name", at);
            if (!context.Types.TryResolveType(name, declared, out type, out var problem))
                throw at.Fail(problem + (declared == typeof(object) ? "" : $" for a {TypeNames.Display(declared)}"));
        }

        // Checked after the name is resolved, so it covers both an abstract declared type without
        // a "type" key and a "type" that itself names an abstract one.
        if (type.IsAbstract || type.IsInterface || type == typeof(object))
            throw at.Fail($"a value of {TypeNames.Display(declared)} needs a \"type\" naming its kind");
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type == typeof(Scene) || type == typeof(GameLoop))
            throw at.Fail($"a {TypeNames.Display(type)} cannot be stored");
        return type;
    }

    private object Construct(JsonObject obj, Type type, HashSet<string> consumed, DataLocation at)
    {
        // Value types can be created without a declared constructor, and a private parameterless
        // constructor is enough for a class. ValueWriter.DefaultOf uses the same test and must
        // stay in step with it, because the writer leaves out fields equal to what this call
        // produces.
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return Activator.CreateInstance(type, nonPublic: true)!;
        var keys = obj.Select(p => p.Key).Where(k => !consumed.Contains(k)).ToList();
        // Without a parameterless constructor, the keys present in the file select the
        // constructor; the "type" key is already consumed and is not counted.
        var ctor = Constructors.Matching(type, keys)
            ?? throw at.Fail($"a {type.Name} cannot be made from these values: it has no parameterless constructor and none whose parameters are among the given keys");
        var args = new object?[ctor.Parameters.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var p = ctor.Parameters[i];
            var key = ctor.Keys[i];
            if (key is null)
            {
                // DefaultValue is DBNull when the parameter declares no default. Null is passed
                // then, which Invoke turns into the zero value for a value type. For parameters
                // (int a, int b = 5) with only "a" given, b becomes 5.
                args[i] = p.DefaultValue is DBNull ? null : p.DefaultValue;
                continue;
            }

            // Marking the key keeps ReadData from setting the same value again as a member.
            consumed.Add(key);
            args[i] = Read(obj[key], p.ParameterType, at.Member(key));
        }

        try
        {
            return ctor.Constructor.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reports the constructor's own message rather than reflection's generic wrapper text.
            throw at.Fail($"a {type.Name} cannot be made from these values: {e.InnerException.Message}", e.InnerException);
        }
    }

    private object ReadReference(JsonNode node, Type type, DataLocation at)
    {
        // Scalars and arrays also arrive here when the field is a scene type, and so do objects
        // without either key; they all get the message showing the accepted forms.
        if (node is not JsonObject obj || !(obj.ContainsKey("ref") || obj.ContainsKey("template")))
            throw at.Fail($"expected a reference to {Expectation(type)} ({{\"ref\": \"path\"}} or {{\"template\": \"address\"}}), got {TypeNames.Describe(node)}");
        if (obj.ContainsKey("ref") && obj.ContainsKey("template"))
            throw at.Fail("a reference has either \"ref\" or \"template\", not both");
        Keys.Only(obj, at, "ref", "template", "component");
        GameObject target;
        IReadOnlyList<Component> components;
        if (obj["ref"] is { } refNode)
        {
            // A "ref" path is searched in the scope of the file being read, while a "template"
            // address is searched in the context. Either way the result is a target object and the
            // component list that Pick chooses from.
            var path = Scalar<string>(refNode, JsonValueKind.String, "an object path", at);
            target = scope.FindObject(path) ?? throw at.Fail($"broken reference: no object at '{Excerpt.Of(path)}' in this file");
            components = scope.ComponentsOf(target);
        }
        else
        {
            var address = Scalar<string>(obj["template"]!, JsonValueKind.String, "a template address", at);
            target = context.FindTemplate(address) ?? throw at.Fail($"broken reference: no template with the address '{Excerpt.Of(address)}'");
            components = target.Components;
        }

        var picked = Pick(target, components, obj["component"], type, at);
        // An explicit "component" can select something the field cannot hold: "Transform" on a
        // GameObject field yields a Transform and fails here, before the setter would see it.
        if (!type.IsInstanceOfType(picked))
            throw at.Fail($"the reference gives a {picked.GetType().Name}, the field holds a {TypeNames.Display(type)}");
        return picked;
    }

    /// <summary>
    /// Chooses which part of the target a reference means. Without a selector the field type
    /// decides: the transform, then the object itself if it fits (as it does for a field typed
    /// object), then the first component that fits. With a selector the named component type
    /// decides, and ReadReference checks the result against the field.
    /// </summary>
    private object Pick(GameObject target, IReadOnlyList<Component> components, JsonNode? selector, Type type, DataLocation at)
    {
        if (selector is null)
        {
            if (type == typeof(Transform))
                return target.Transform;
            if (type.IsInstanceOfType(target))
                return target;
            return components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw at.Fail($"broken reference: '{target.Name}' has no {type.Name} component");
        }

        var text = Scalar<string>(selector, JsonValueKind.String, "a component type name", at);
        var (name, index) = ObjectPaths.SplitIndex(text);
        // The transform is answered before the component lookup, and any index given with it is
        // ignored.
        if (name == nameof(Transform))
            return target.Transform;
        if (!context.Types.TryResolveComponent(name, out var componentType, out var problem))
            throw at.Fail(problem!);
        // The index is zero-based and counts matches in list order, with derived component types
        // included: index 1 takes the second match. Too large an index leaves nothing and fails as
        // a broken reference.
        return components.Where(componentType.IsInstanceOfType).Skip(index).FirstOrDefault()
            ?? throw at.Fail($"broken reference: '{target.Name}' has no {Excerpt.Of(text)} component");
    }

    /// <summary>
    /// Supplies the wording after "expected" in failures; scene types get plain words, and the rest
    /// go through TypeNames.
    /// </summary>
    private static string Expectation(Type type)
    {
        if (type == typeof(GameObject))
            return "an object";
        if (type == typeof(Transform))
            return "a transform";
        if (typeof(Component).IsAssignableFrom(type))
            return $"a {type.Name} component";
        return $"a {TypeNames.Display(type)}";
    }
}
