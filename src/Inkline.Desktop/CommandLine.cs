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
        if (args.Length > 0 && !args[0].StartsWith('-')) { cl.command = args[0]; i = 1; }
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var name = a[2..];
                string? value = null;
                int eq = name.IndexOf('=');
                if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
                else if (!flags.Contains(name))
                {
                    if (i + 1 >= args.Length) throw new UsageException($"--{name} needs a value");
                    value = args[++i];
                }
                cl.options[name] = value;
            }
            else cl.positional.Add(a);
        }
        return cl;
    }

    public bool Has(string name) => options.ContainsKey(name);
    public string? Get(string name) => options.GetValueOrDefault(name);
    public IEnumerable<string> Names => options.Keys;

    public string Require(string name) => Get(name) ?? throw new UsageException($"{command} needs --{name}");

    public long? Long(string name, long min = 0)
    {
        if (Get(name) is not { } s) return null;
        if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new UsageException($"--{name} must be a whole number of at least {min}, not '{s}'");
        return v;
    }

    public void Allow(params string[] names)
    {
        foreach (var n in options.Keys)
            if (!names.Contains(n)) throw new UsageException($"{command} does not take --{n}");
    }
}

public sealed class UsageException(string message) : Exception(message);
