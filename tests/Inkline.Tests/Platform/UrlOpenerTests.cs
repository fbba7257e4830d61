/*
 * Follows a link from UrlOpener.Open to the program that would show it. Open either hands a
 * normalised address to its launcher or refuses it with a log line and a toast. Boot supplies a
 * game whose launcher only records, which is enough to test that decision. The later tests inspect
 * SystemLinkLauncher or put one in the opener's place for launching, to check what a started
 * process receives and what happens when it cannot start.
 */
using System.Diagnostics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public sealed class UrlOpenerTests
{
    /// <summary>A runtime whose opener records: what a headless run or a test gets from the boot.</summary>
    static (TestGame g, UrlOpener opener, RecordingLinkLauncher launched) Boot()
    {
        var g = new TestGame().Start(SceneNames.Home);
        // The exact types are asserted so that a boot that registered a real launcher would fail
        // here, before a test could open a browser.
        var opener = Assert.IsType<UrlOpener>(g.runtime.services.Get<IUrlOpener>());
        return (g, opener, Assert.IsType<RecordingLinkLauncher>(opener.launcher));
    }

    /// <summary>
    /// The second value is the exact text launched, or null for a refusal. Accepted addresses come
    /// out normalised: scheme and host in lower case, an empty path as a slash, and backticks and
    /// the pipe percent-encoded, while ; $ and brackets stay as they are.
    /// </summary>
    public static TheoryData<string, string?> Links() => new()
    {
        // accepted, and what the system's opener is given
        { "https://shop.inkline.example/product/white-cap", "https://shop.inkline.example/product/white-cap" },
        { "http://example.com", "http://example.com/" },
        { "HTTPS://Example.com/Page?a=1&b=2", "https://example.com/Page?a=1&b=2" },
        // shell-looking text is only part of one argument, never run
        { "https://example.com/a;rm%20-rf?x=$(id)&y=`id`|z", "https://example.com/a;rm%20-rf?x=$(id)&y=%60id%60%7Cz" },
        // refused
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "JavaScript:alert(1)", null },
        { "data:text/html,<b>hi</b>", null },
        { "mailto:someone@example.com", null },
        { "ftp://example.com/file", null },
        { "/products", null },
        { "shop.inkline.example/products", null },
        { "../settings.json", null },
        { "C:\\Windows\\notepad.exe", null },
        { "https://exa mple.com/", null },
        { " https://example.com/", null },
        { "https://example.com/\n--new-window", null },
        { "https://example.com/\u0007", null },
        { "https://", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_absolute_web_addresses_reach_the_opener_and_anything_else_is_refused_with_a_log_line_and_a_toast(string url, string? passed)
    {
        var (g, opener, launched) = Boot();
        // Boot returns the game undisposed, so each caller has to take ownership of it like this.
        using var _ = g;
        opener.Open(url);
        if (passed is null)
        {
            Assert.Empty(launched.Launched);
            Assert.Contains(g.runtime.log.Lines, l => l.StartsWith("Refused to open a link that is not a web address: ", StringComparison.Ordinal));
            Assert.Equal("That link can't be opened", g.runtime.toasts.message);
            // A control character cannot split the log line.
            Assert.DoesNotContain(g.runtime.log.Lines, l => l.Contains('\n') || l.Contains('\u0007'));
        }
        else
        {
            // The address is launched exactly once, and an accepted link shows no toast.
            Assert.Equal([passed], launched.Launched);
            Assert.Null(g.runtime.toasts.message);
        }
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_its_single_argument_without_a_shell()
    {
        // The text holds a space and characters a shell would act on. StartInfo must pass it on
        // unchanged, since checking and normalising belong to UrlOpener.Open.
        const string url = "https://example.com/a;b?c=$(id)&d=`id` |e";
        var psi = new SystemLinkLauncher().StartInfo(url);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(url, psi.FileName);   // shell-execute hands the address to the registered browser
            Assert.True(psi.UseShellExecute);
            return;
        }
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        // Each ArgumentList entry reaches the program as one argument with no quoting by the
        // caller. Arguments has to stay empty, because Process refuses to start when both are
        // filled.
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_real_opener_program_receives_one_argument()
    {
        if (OperatingSystem.IsWindows()) return;   // the shell-execute form has no program of ours to stand in
        using var dir = new TempDir();
        var script = dir.File("opener");
        var got = dir.File("args");
        // The script writes the number of arguments and then each one on its own line. It writes
        // under a temporary name and renames the file when done, so the loop below cannot read it
        // half-written.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{got}.tmp' && mv '{got}.tmp' '{got}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var (g, opener, _) = Boot();
        using var _g = g;
        opener.launcher = new SystemLinkLauncher { program = script };
        // Were this address launched after all, its text could land in the output file in place of
        // the next one's.
        opener.Open("https://example.com/x?a=1&b=2;c=$(touch%20pwned) more");   // refused: a space
        opener.Open("https://example.com/x?a=1&b=2;c=$(touch%20pwned)");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(got) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        // The leading "1" is the argument count: the &, ; and $( in the address neither split it
        // nor ran anything.
        Assert.Equal(["1", "https://example.com/x?a=1&b=2;c=$(touch%20pwned)"], File.ReadAllLines(got));
        Assert.False(File.Exists(Path.Combine(dir.path, "pwned")));
    }

    [Fact]
    public void A_system_without_an_opener_is_reported_not_a_crash()
    {
        var (g, opener, _) = Boot();
        using var _g = g;
        // Nothing exists at this path, so starting the process fails. Open has to turn that into a
        // log line and a toast, and the toast carries the address so that the player can still use
        // it.
        opener.launcher = new SystemLinkLauncher { program = "/nonexistent/inkline-opener" };
        opener.Open("https://example.com/page");
        Assert.Contains(g.runtime.log.Lines, l => l.StartsWith("Could not start a browser for https://example.com/page", StringComparison.Ordinal));
        Assert.Equal("No browser found. The page is https://example.com/page", g.runtime.toasts.message);
    }
}
