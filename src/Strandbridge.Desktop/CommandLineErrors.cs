using System.CommandLine;
using System.CommandLine.Parsing;

namespace Strandbridge.Desktop;

/// <summary>
/// Turns a parse failure into one short line naming the option and what it accepts, for every option on the
/// command line (also ones added later), without the help text or the parser's type names.
/// </summary>
public static class CommandLineErrors
{
    // What a bounded option accepts, so a value that does not even parse is answered with the same bounds.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Option, string> Bounds = new();

    public static string Describe(ParseResult result)
    {
        var error = result.Errors[0];
        if (error.SymbolResult is OptionResult option)
        {
            var name = option.Option.Name;
            var given = option.Tokens.Count > 0 ? option.Tokens[^1].Value : null;
            // Validators word their own messages; the parser's own ones name .NET types, so they are rewritten.
            var lines = error.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A list of accepted values comes as one line per value after the first.
            if (lines.Length > 1 && error.Message.Contains("Must be one of", StringComparison.Ordinal))
            {
                return $"{name} expects one of {string.Join(", ", lines[1..])}, found '{given}'";
            }

            if (!error.Message.StartsWith("Cannot parse", StringComparison.Ordinal) && !error.Message.StartsWith("Required argument missing", StringComparison.Ordinal)) return string.Join(' ', lines);
            return given == null ? $"{name} expects {Accepts(option.Option)}, and none was given" : $"{name} expects {Accepts(option.Option)}, found '{given}'";
        }

        if (result.UnmatchedTokens.Count > 0) return $"unknown option or argument '{result.UnmatchedTokens[0]}' (--help lists the options)";
        if (error.SymbolResult is ArgumentResult argument) return $"{argument.Argument.Name} expects {Accepts(argument.Argument.ValueType)}";
        return string.Join(' ', error.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>A validator that keeps a whole-number option within bounds, worded like the other errors.</summary>
    public static void Bound(Option<int> option, int min, int max)
    {
        Bounds.AddOrUpdate(option, $"a whole number from {min} to {max}");
        option.Validators.Add(r =>
        {
            if (TryValue<int>(r, out var v) && (v < min || v > max)) r.AddError($"{option.Name} expects a whole number from {min} to {max}, found '{v}'");
        });
    }

    /// <inheritdoc cref="Bound(Option{int}, int, int)"/>
    public static void Bound(Option<int?> option, int min, int max)
    {
        Bounds.AddOrUpdate(option, $"a whole number from {min} to {max}");
        option.Validators.Add(r =>
        {
            if (TryValue<int?>(r, out var value) && value is { } v && (v < min || v > max)) r.AddError($"{option.Name} expects a whole number from {min} to {max}, found '{v}'");
        });
    }

    /// <summary>A number option must be a finite number within bounds: NaN and Infinity are refused.</summary>
    public static void Bound(Option<float?> option, float min, float max)
    {
        Bounds.AddOrUpdate(option, $"a number from {min} to {max}");
        option.Validators.Add(r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
            if (TryValue<float?>(r, out var value) && value is { } v && (!float.IsFinite(v) || v < min || v > max)) r.AddError($"{option.Name} expects a number from {min} to {max}, found '{token}'");
        });
    }

    /// <summary>The option's value; false when it did not convert (the parser reports that itself).</summary>
    private static bool TryValue<T>(OptionResult r, out T? value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    private static string Accepts(Option option) => Bounds.TryGetValue(option, out var bounds) ? bounds : Accepts(option.ValueType);

    private static string Accepts(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int)) return $"a whole number from {int.MinValue} to {int.MaxValue}";
        if (type == typeof(long)) return $"a whole number from {long.MinValue} to {long.MaxValue}";
        if (type == typeof(ulong)) return $"a whole number from 0 to {ulong.MaxValue}";
        if (type == typeof(uint)) return $"a whole number from 0 to {uint.MaxValue}";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "no value (or true or false)";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type.IsArray) return "one or more values";
        return type == typeof(FileInfo) || type == typeof(DirectoryInfo) ? "a path" : "a value";
    }
}
