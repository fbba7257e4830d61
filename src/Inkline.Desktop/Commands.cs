using System.Diagnostics;
using System.Reflection;

namespace Inkline.Desktop;

/// <summary>Marks a static <c>int Name(CommandLine)</c> method as a command of the program.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CliCommandAttribute(string name, string usage) : Attribute
{
    public string name { get; } = name;
    public string usage { get; } = usage;
}

/// <summary>The extra commands (verify, sprites, sounds, ...), found by their attribute so each lives in its own file.</summary>
public static class Commands
{
    static readonly Lazy<Dictionary<string, (CliCommandAttribute info, Func<CommandLine, int> run)>> all = new(() =>
        typeof(Commands).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (m, a: m.GetCustomAttribute<CliCommandAttribute>()))
            .Where(x => x.a is not null)
            .ToDictionary(x => x.a!.name, x => (x.a!, (Func<CommandLine, int>)x.m.CreateDelegate(typeof(Func<CommandLine, int>)))));

    public static Func<CommandLine, int>? Find(string name) => all.Value.TryGetValue(name, out var c) ? c.run : null;
    public static IEnumerable<string> Names => all.Value.Keys.Order();
    public static IEnumerable<string> Usages => all.Value.Values.Select(v => v.info.usage).Order();

    /// <summary>
    /// A start of this same program with <paramref name="args"/>, output captured: the program itself, or
    /// the dotnet host with the program's file when it was started as <c>dotnet inkline.dll</c>.
    /// </summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find the program's own path");
        var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Commands).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
