namespace Crowdscope.Engine;

/// <summary>A value quoted in a message, cut short when long: a message must not echo a 100,000-digit number whole.</summary>
public static class Excerpt
{
    public const int DefaultLength = 40;

    /// <summary>The text, or its first characters followed by "..." and the full length.</summary>
    public static string Of(string text, int maxLength = DefaultLength)
    {
        if (text.Length <= maxLength)
            return text;
        var cut = maxLength;
        if (char.IsHighSurrogate(text[cut - 1]))
            cut--;
        return $"{text[..cut]}... ({text.Length:N0} characters)";
    }
}
