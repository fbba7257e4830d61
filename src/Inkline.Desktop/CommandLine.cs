/*
 * Splits the argument array into a command word, named options and plain words, then lets each
 * command check and convert what it got. Parse knows only which names are flags; whether an option
 * belongs to the command is settled later by Allow, which must follow TakesPositional where plain
 * words are welcome. The converting getters return null for an option that was not given and throw
 * UsageException for a bad value.
 */
using System.Globalization;

namespace Inkline.Desktop;

/// <summary>A parsed command line: the command word and its --options.</summary>
public sealed class CommandLine
{
    readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);

    public string command { get; private set; } = "play";
    public List<string> positional { get; } = [];

    public static CommandLine Parse(string[] args, IReadOnlySet<string> flags)
    {
        var cl = new CommandLine();
        int i = 0;
        // Without a leading word the command stays "play" and reading starts at index 0, so
        // "--scene X" alone gives play an option.
        if (args.Length > 0 && !args[0].StartsWith('-')) { cl.command = args[0]; i = 1; }
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var name = a[2..];
                string? value = null;
                int eq = name.IndexOf('=');
                // Only the first = splits: --out=a=b gives the name out and the value a=b. This
                // form also admits a value that starts with two dashes.
                if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
                else if (!flags.Contains(name))
                {
                    // "--frames --scene X" is a forgotten value, not the value "--scene".
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"--{name} needs a value");
                    // The increment consumes the value, so the loop does not take it for a plain
                    // word. A single dash passes the check above: "--x -5" stores -5.
                    value = args[++i];
                }
                // A repeated option overwrites the earlier one; the last value wins.
                cl.options[name] = value;
            }
            else cl.positional.Add(a);
        }
        return cl;
    }

    /// <summary>
    /// Get returns null both for an absent option and for a flag stored without a value, so only
    /// Has tells whether a flag was given.
    /// </summary>
    public bool Has(string name) => options.ContainsKey(name);
    public string? Get(string name) => options.GetValueOrDefault(name);
    public IEnumerable<string> Names => options.Keys;

    public string Require(string name) => Get(name) ?? throw new UsageException($"{command} needs --{name}");

    public long? Long(string name, long min = 0)
    {
        if (Get(name) is not { } s) return null;
        // NumberStyles.None admits digits alone, so a sign, a space or a separator is refused, as
        // is a number too large for long.
        if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new UsageException($"--{name} must be a whole number of at least {min}, not '{s}'");
        return v;
    }

    bool takesPositional;

    /// <summary>Lets the command take plain words after it (verify's level numbers); others refuse them.</summary>
    public CommandLine TakesPositional()
    {
        takesPositional = true;
        return this;
    }

    public void Allow(params string[] names)
    {
        foreach (var n in options.Keys)
            if (!names.Contains(n)) throw new UsageException($"{command} does not take --{n}");
        if (!takesPositional && positional.Count > 0) throw new UsageException($"{command} does not take '{positional[0]}'");
    }

    /// <summary>The full path given with --<paramref name="name"/>, or null when it is not given.</summary>
    public string? PathOf(string name)
    {
        if (Get(name) is not { } v) return null;
        if (v.Trim().Length == 0) throw new UsageException($"--{name} needs a path, not an empty one");
        try { return Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--{name} '{v}' is not a usable path: {e.Message}");
        }
    }

    /// <summary>An existing file to read.</summary>
    public string? InputFile(string name)
    {
        if (PathOf(name) is not { } p) return null;
        if (Directory.Exists(p)) throw new UsageException($"--{name} {p} is a folder, not a file");
        if (!File.Exists(p)) throw new UsageException($"--{name}: there is no file {p}");
        return p;
    }

    /// <summary>A file to write, checked before any work is done so a long run does not fail at its end.</summary>
    public string? OutputFile(string name)
    {
        if (PathOf(name) is not { } p) return null;
        if (Directory.Exists(p)) throw new UsageException($"--{name} {p} is a folder, not a file");
        var parent = Path.GetDirectoryName(p);
        if (parent is not null && !Directory.Exists(parent)) throw new UsageException($"--{name}: the folder {parent} does not exist");
        // Noted before the probe, because OpenOrCreate makes a missing file. Only a file made here
        // is deleted again; an existing one keeps its content, since this mode does not truncate.
        bool existed = File.Exists(p);
        try
        {
            using (new FileStream(p, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--{name} {p} can't be written: {e.Message}");
        }
        return p;
    }

    /// <summary>A folder to write into, made if need be and checked writable.</summary>
    public string? OutputFolder(string name)
    {
        if (PathOf(name) is not { } p) return null;
        if (File.Exists(p)) throw new UsageException($"--{name} {p} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(p);
            // CreateDirectory succeeds on an existing folder even if it is read-only, so writing a
            // real file is what proves access.
            var probe = Path.Combine(p, ".inkline-write-check");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--{name} {p} can't be written: {e.Message}");
        }
        return p;
    }
}

public sealed class UsageException(string message) : Exception(message);
