/*
 * Words types and JSON values for the failure messages of the value reader and writer. Display
 * spells a type as C# source would, calling itself for element and argument types, while Describe
 * gives a node's kind with its size or an excerpt of its text.
 */
using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>Readable names of types and JSON values for error messages ("List&lt;Item&gt;", "the string \"x\"").</summary>
internal static class TypeNames
{
    public static string Display(Type type)
    {
        if (type == typeof(int))
            return "int";
        if (type == typeof(float))
            return "float";
        if (type == typeof(double))
            return "double";
        if (type == typeof(bool))
            return "bool";
        if (type == typeof(string))
            return "string";
        if (type == typeof(long))
            return "long";
        if (type == typeof(byte))
            return "byte";
        if (type.IsArray)
            return Display(type.GetElementType()!) + "[]";
        // A nullable int is a generic type too, so this test must precede the generic branch to
        // give "int?".
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return Display(nullable) + "?";
        if (type.IsGenericType)
        {
            // Reflection names a generic type with its arity, as in List`1, so the name is cut at
            // the backtick.
            var name = type.Name[..type.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Display))}>";
        }

        return type.Name;
    }

    public static string Describe(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonObject:
                return "an object";
            case JsonArray a:
                return $"an array of {a.Count}";
        }

        // ToJsonString keeps the quotes of a string, so the text x is described as the string "x".
        var text = Excerpt.Of(node.ToJsonString());
        return node.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.String => $"the string {text}",
            System.Text.Json.JsonValueKind.Number => $"the number {text}",
            _ => text,
        };
    }
}
