/*
 * Converts live field values into JSON nodes that ValueReader turns back into equal values. Write
 * dispatches on the runtime type and recurses through WriteItems, WriteMap and WriteData,
 * extending the location at each step so a failure names the exact value. Scene objects and assets
 * are written as references obtained from the scope, not as their contents. Data objects are
 * compared with a cached fresh instance, and only the fields that differ are written.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>The inverse of <see cref="ValueReader"/>: a field value as the JSON the reader reads back.</summary>
internal sealed class ValueWriter(SceneDataContext context, IWriteScope scope)
{
    /// <summary>
    /// One fresh instance per type, shared by every comparison this writer makes, so its fields
    /// must not be changed: a changed default would make WriteData omit or keep the wrong fields. A
    /// stored null records that the type has no parameterless constructor.
    /// </summary>
    private readonly Dictionary<Type, object?> _defaults = new();

    public JsonNode? Write(object? value, Type declared, DataLocation at)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        // Checked up front because System.Text.Json rejects NaN and infinity only when the text is
        // produced, when the location is no longer known. Items of arrays and maps are checked by
        // their own Write calls.
        if (!IsFinite(value))
            throw at.Fail($"{value} cannot be stored: JSON numbers are finite");
        switch (value)
        {
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case char c:
                return JsonValue.Create(c.ToString());
            case Enum e:
                return WriteEnum(e);
            case Vector2 v:
                return Numbers(v.X, v.Y);
            case Vector3 v:
                return Numbers(v.X, v.Y, v.Z);
            case Vector4 v:
                return Numbers(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c:
                return WriteColor(c);
            case Color32 c:
                return JsonValue.Create(c.ToHex());
            // Must precede the collection cases, so that a component which is also enumerable is
            // still written as a reference.
            case GameObject or Transform or Component:
                return scope.Reference(value, declared, at);
            // Maps are enumerable too, so they have to be matched before the item case.
            case IDictionary map:
                return WriteMap(map, type, at);
            // Other enumerables skip this case and are refused in WriteData, unless the scope has
            // an asset id for them.
            case IEnumerable items when type.IsArray || Collections.IsList(type, out _):
                return WriteItems(items, ElementType(type), at);
        }

        if (NumberReader.IsNumeric(type))
            return WriteNumber(value);
        // An object with an asset id is written as that id alone, which ValueReader.ReadObject
        // resolves again; its fields are not copied into this file.
        if (StoredValues.IsDataObject(value) && scope.AssetId(value, at) is { } id)
            return new JsonObject { ["asset"] = id };
        return WriteData(value, declared, at);
    }

    /// <summary>A data object's stored fields; those equal to a fresh instance's are left out.</summary>
    public JsonObject WriteData(object value, Type declared, DataLocation at, bool alwaysNameType = false)
    {
        var type = value.GetType();
        if (value is IEnumerable || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Scene) || type == typeof(GameLoop))
            throw at.Fail($"a {TypeNames.Display(type)} cannot be stored");
        var obj = new JsonObject();
        // The reader assumes the declared type when no name is given, so a name is needed once the
        // two differ: a field declared as a base class but holding a derived object gets "type",
        // one holding exactly its declared class does not.
        if (alwaysNameType || type != declared)
            obj["type"] = TypeName(type, at);
        var members = SerializedMembers.Of(type).Where(m => m.IsStored).ToList();
        var fresh = DefaultOf(type);
        // Fails while saving what the reader could not construct while loading. Without a fresh
        // instance no field is skipped below, so all the stored names checked here will be present
        // as keys for the reader's constructor search.
        if (fresh is null && !type.IsValueType && Constructors.Matching(type, members.Select(m => m.Name).ToList()) is null)
            throw at.Fail($"a {type.Name} cannot be stored: it has no parameterless constructor and none whose parameters are its fields");
        foreach (var m in members)
        {
            var v = m.Get(value);
            // The reader starts from the same constructor, so an omitted field gets its default
            // back: a field that starts at 5 and still holds 5 is not written. Changing a default
            // in code therefore changes what existing files load. A null that differs from the
            // default is written as JSON null, so it is restored as well.
            if (fresh is not null && StoredValues.Same(v, m.Get(fresh)))
                continue;
            obj[m.Name] = Write(v, m.Type, at.Member(m.Name));
        }

        return obj;
    }

    /// <summary>A fresh instance of a type made with its parameterless constructor, or null when it has none.</summary>
    public object? DefaultOf(Type type)
    {
        if (_defaults.TryGetValue(type, out var cached))
            return cached;
        object? made = null;
        if (type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            made = Activator.CreateInstance(type, nonPublic: true);
        _defaults[type] = made;
        return made;
    }

    public string TypeName(Type type, DataLocation at)
    {
        try
        {
            return context.Types.NameOf(type);
        }
        catch (ArgumentException e)
        {
            // Gives a type the registry cannot name a failure that carries the file location.
            throw at.Fail(e.Message, e);
        }
    }

    private static JsonNode WriteEnum(Enum e)
    {
        // ToString yields names where it can, such as "A, B" for combined flags, and digits where
        // it cannot. Digits are written as a JSON number because ReadEnum refuses text that starts
        // with a digit or a minus sign.
        var text = e.ToString();
        return char.IsDigit(text[0]) || text[0] == '-' ? WriteNumber(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)) : JsonValue.Create(text);
    }

    /// <summary>
    /// A ulong has its own arm because values above 9223372036854775807 would overflow
    /// Convert.ToInt64. Floats stay floats, so 0.1f is written as 0.1 and not with the extra digits
    /// of its double value.
    /// </summary>
    private static JsonNode WriteNumber(object n) => n switch
    {
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        decimal m => JsonValue.Create(m),
        ulong u => JsonValue.Create(u),
        _ => JsonValue.Create(Convert.ToInt64(n, CultureInfo.InvariantCulture)),
    };

    /// <summary>Hex when the 8-bit form reads back to the very same colour, else the exact channels.</summary>
    private static JsonNode WriteColor(Color c)
    {
        var c32 = c.ToColor32();
        if (c32.ToColor() == c)
            return JsonValue.Create(c32.ToHex());
        // Alpha is left out only at exactly 1, the value ReadColor fills in for three channels.
        return c.A == 1f ? Numbers(c.R, c.G, c.B) : Numbers(c.R, c.G, c.B, c.A);
    }

    private static bool IsFinite(object value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector2 v => AllFinite(v.X, v.Y),
        Vector3 v => AllFinite(v.X, v.Y, v.Z),
        Vector4 v => AllFinite(v.X, v.Y, v.Z, v.W),
        Quaternion q => AllFinite(q.X, q.Y, q.Z, q.W),
        Color c => AllFinite(c.R, c.G, c.B, c.A),
        _ => true,
    };

    private static bool AllFinite(params float[] values) => values.All(float.IsFinite);

    private static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    private JsonArray WriteItems(IEnumerable items, Type element, DataLocation at)
    {
        var array = new JsonArray();
        var i = 0;
        foreach (var item in items)
            array.Add(Write(item, element, at.Index(i++)));
        return array;
    }

    private JsonObject WriteMap(IDictionary map, Type type, DataLocation at)
    {
        if (!Collections.IsDictionary(type, out var keyType, out var valueType))
            throw at.Fail($"a {TypeNames.Display(type)} cannot be stored");
        var obj = new JsonObject();
        // Enumerating through IDictionary yields DictionaryEntry items; through IEnumerable a
        // generic dictionary would yield KeyValuePair.
        foreach (DictionaryEntry e in map)
        {
            // Enums are IFormattable too, so their arm comes first. The invariant culture keeps a
            // key of 1.5 from becoming "1,5", which ReadKey could not parse as a JSON number.
            var key = e.Key switch
            {
                string s => s,
                Enum en => en.ToString(),
                IFormattable f when NumberReader.IsNumeric(keyType) => f.ToString(null, CultureInfo.InvariantCulture),
                _ => throw at.Fail($"maps with {TypeNames.Display(keyType)} keys cannot be stored"),
            };
            obj[key] = Write(e.Value, valueType, at.Key(key));
        }

        return obj;
    }

    /// <summary>
    /// Called only for arrays and for types Collections.IsList has accepted, so the first generic
    /// argument is taken as the element type.
    /// </summary>
    private static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
}
