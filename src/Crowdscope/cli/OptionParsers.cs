using System.CommandLine.Parsing;
using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Parsers of option values shared by every command: a bad value gets a message that says what is
/// wrong and names the option (never a .NET type), and quotes the value cut short when it is long.
/// </summary>
public static class OptionParsers
{
    /// <summary>The value as typed, for messages: cut short when long.</summary>
    public static string Quoted(ArgumentResult r) => Excerpt.Of(Text(r));

    public static string Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    public static string OptionName(ArgumentResult r) =>
        r.Parent is OptionResult o ? o.Option.Name : "the option";

    /// <summary>A whole number that fits an int (a seed, for instance).</summary>
    public static int? ParseInt(ArgumentResult r)
    {
        if (int.TryParse(Text(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            return v;
        r.AddError($"'{Quoted(r)}' is not a whole number (for {OptionName(r)}).");
        return null;
    }

    /// <summary>A finite number of seconds: more than zero, or zero or more when <paramref name="allowZero"/>.</summary>
    public static double? ParseSeconds(ArgumentResult r, bool allowZero)
    {
        if (!double.TryParse(Text(r), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            r.AddError($"'{Quoted(r)}' is not a number of seconds (for {OptionName(r)}).");
            return null;
        }

        if (v < 0 || (!allowZero && v == 0))
        {
            r.AddError($"{OptionName(r)} must be {(allowZero ? "zero or more" : "more than zero")} seconds, not {Quoted(r)}.");
            return null;
        }

        return v;
    }

    /// <summary>A share from 0 to 1 (a probability).</summary>
    public static double? ParseShare(ArgumentResult r)
    {
        if (double.TryParse(Text(r), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= 1)
            return v;
        r.AddError($"'{Quoted(r)}' is not a share from 0 to 1 (for {OptionName(r)}).");
        return null;
    }

    /// <summary>A count of 1 or more.</summary>
    public static int? ParseCount(ArgumentResult r)
    {
        if (int.TryParse(Text(r), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1)
            return v;
        r.AddError($"'{Quoted(r)}' is not a whole number of 1 or more (for {OptionName(r)}).");
        return null;
    }
}
