using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>What the system's opener is handed, and that it is handed it safely.</summary>
public sealed class SystemBrowserTests
{
    public static TheoryData<string, string?> Addresses => new()
    {
        // Web pages and mail drafts go as the game wrote them, escapes and their case included.
        { "http://vk.com/share.php?url=https%3a%2f%2fx&noparse=true", "http://vk.com/share.php?url=https%3a%2f%2fx&noparse=true" },
        { "https://www.flimble.example/", "https://www.flimble.example/" },
        { "mailto:?subject=Flimble&body=I%20scored%200", "mailto:?subject=Flimble&body=I%20scored%200" },
        // The phone's store address becomes the store's web page; only that one form.
        { "market://details?id=com.flimble.game", "https://play.google.com/store/apps/details?id=com.flimble.game" },
        { "market://details?id=com.flimble.game&x=1", null },
        { "market://details?id=", null },
        { "market://search?q=flimble", null },
        // Everything else is refused.
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "/etc/passwd", null },
        { "-a --help", null },
        { " http://x.example/", null },
        { "http://x.example/\n--flag", null },
        { "ftp://x.example/", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_pages_mail_and_the_store_address_are_opened(string url, string? handedOver) =>
        Assert.Equal(handedOver, OpenerAddress.ToOpenable(url));

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("-a --help")]
    public void A_refused_address_starts_nothing_and_says_so(string url)
    {
        var log = new MemoryLogSink();
        Assert.False(new SystemBrowser(log, opener: "/nonexistent/opener").Open(url));
        Assert.Contains("not opened", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_a_false_and_a_log_line()
    {
        var log = new MemoryLogSink();
        Assert.False(new SystemBrowser(log, opener: "/nonexistent/opener").Open("https://x.example/"));
        Assert.Contains("could not open", Assert.Single(log.Lines));
    }

    /// <summary>
    /// The opener gets the address as one argument, store address already mapped, and can still
    /// write to its standard output and error after the game has moved on: it finishes its job.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_opener_gets_one_argument_and_keeps_its_output_open()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-opener-").FullName;
        try
        {
            var got = Path.Combine(folder, "got");
            var script = Path.Combine(folder, "opener");
            File.WriteAllText(script, $"""
                #!/bin/sh
                set -e
                sleep 0.2
                echo "the opener writes to its output"
                echo "and to its error" >&2
                printf '%s|%s' "$#" "$1" > '{got}.part'
                mv '{got}.part' '{got}'
                """);
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            Assert.True(new SystemBrowser(new MemoryLogSink(), script).Open("market://details?id=com.flimble.game"));

            for (var i = 0; i < 1000 && !File.Exists(got); i++) Thread.Sleep(10);
            Assert.True(File.Exists(got), "the opener never finished");
            Assert.Equal("1|https://play.google.com/store/apps/details?id=com.flimble.game", File.ReadAllText(got));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
