using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

/// <summary>The program itself as a child process, for what only processes show: locks, kills, exit codes.</summary>
public static class GameProcess
{
    public static ProcessStartInfo Info(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Cli).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the program to its end (killed after <paramref name="seconds"/>).</summary>
    public static (int code, string output, string errors) Run(string[] args, int seconds = 120) => Run(Info(args), seconds);

    public static (int code, string output, string errors) Run(ProcessStartInfo psi, int seconds = 120)
    {
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new Xunit.Sdk.XunitException($"the program did not finish within {seconds} s: {string.Join(' ', psi.ArgumentList)}");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// A value the running game has committed, read beside it as another program would (the game holds
    /// the folder); null while the store or its table is not made yet or the key was never written.
    /// </summary>
    public static object? Stored(string dataDir, string key)
    {
        var file = Path.Combine(dataDir, Inkline.Engine.SqlitePrefs.FileName);
        if (!File.Exists(file)) return null;
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        try { return cmd.ExecuteScalar() is { } v and not DBNull ? v : null; }
        catch (SqliteException) { return null; }
    }
}
