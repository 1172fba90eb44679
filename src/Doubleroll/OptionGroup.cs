using System.CommandLine;
using System.CommandLine.Parsing;

namespace Doubleroll;

/// <summary>
/// The command-line options one part of the program reads (a runner, or the start every mode
/// shares), and how their parsed values go into the <see cref="RunOptions"/>. Each part declares
/// its own; <see cref="Program.BuildCommand"/> puts them together.
/// </summary>
internal sealed class OptionGroup
{
    private readonly Func<ParseResult, RunOptions, RunOptions> _read;

    /// <param name="read">Copies the group's values from a parse into the options so far.</param>
    /// <param name="options">The group's options.</param>
    public OptionGroup(Func<ParseResult, RunOptions, RunOptions> read, params Option[] options)
    {
        _read = read;
        Options = options;
    }

    /// <summary>The group's options.</summary>
    public IReadOnlyList<Option> Options { get; }

    /// <summary>The options so far with this group's values from <paramref name="result"/>.</summary>
    public RunOptions Read(ParseResult result, RunOptions options) => _read(result, options);

    /// <summary>
    /// The option's value; false when its text does not convert (too large, not a number): the
    /// parser reports that one itself, and a validator must not ask for the value then, which throws.
    /// </summary>
    public static bool TryValue<T>(OptionResult r, out T? value)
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

    /// <summary>The option's text, or null when there is none or it does not convert.</summary>
    public static string? Text(OptionResult r) => TryValue<string?>(r, out var v) ? v : null;
}
