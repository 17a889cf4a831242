/*
 * Tests which addresses the desktop link opener passes on, and where a due reminder goes. Both
 * classes take the step that starts a program as a delegate, so the tests record the arguments and
 * no browser or notification is started.
 */
using Fathom.Desktop.Platform;
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;

namespace Fathom.Desktop.Tests.Platform;

public class DesktopPlatformTests
{
    [Theory]
    [InlineData("https://fathom-game.example/", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("mailto:hello@fathom-game.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_desktop(string address, bool opened)
    {
        var started = new List<(string Program, string[] Args)>();
        var log = new MemoryLog();
        // Returning true reports a successful start, so a false from Open comes from the opener
        // itself.
        var opener = new DesktopLinkOpener(log, (p, a) => { started.Add((p, a)); return true; });
        bool ok = opener.Open(address);
        // On Linux without xdg-open nothing can be started, so even an allowed address must give
        // false. The other branch covers that machine.
        if (!OperatingSystem.IsLinux() || ProcessStarter.Find("xdg-open") is not null)
        {
            Assert.Equal(opened, ok);
            Assert.Equal(opened ? 1 : 0, started.Count);
            // The address is one argument as it stands, never a command line for a shell.
            if (opened) Assert.Equal([address], started[0].Args);
        }
        else
        {
            Assert.False(ok);
            Assert.Empty(started);
        }
        // The rule itself does not depend on the machine, so it is checked in both cases.
        Assert.Equal(opened, LinkAddresses.IsAllowed(address));
    }

    [Fact]
    public void Every_default_link_is_allowed()
    {
        foreach (LinkAddresses.Link l in LinkAddresses.All) Assert.True(LinkAddresses.IsAllowed(l.Default), l.Key);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_due_reminder_goes_to_notify_send_when_present_else_to_one_log_line(bool present)
    {
        var started = new List<string[]>();
        var log = new MemoryLog();
        // The last delegate stands for the program search: a path means notify-send was found,
        // null that it is missing.
        var n = new DesktopNotifier(log, (p, a) => { started.Add(a); return true; }, _ => present ? "/usr/bin/notify-send" : null);
        n.Show(new NotificationRequest(TimeSpan.Zero, "-Fathom", "Don't miss your daily reward!", 0f, 0.6f, 1f, 1f, NotificationIcon.Star));
        if (present)
        {
            string[] args = Assert.Single(started);
            // The title starts with a dash on purpose: without the "--" before it, notify-send
            // would read it as an option. Only the last three arguments are fixed; others may come
            // before them.
            Assert.Equal(["--", "-Fathom", "Don't miss your daily reward!"], args[^3..]);
        }
        else
        {
            Assert.Empty(started);
            Assert.Contains(log.Lines, l => l.Contains("Don't miss your daily reward!", StringComparison.Ordinal));
        }
    }
}
