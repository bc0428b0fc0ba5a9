/*
 * Checks the way from a site code or button to the address opened in the browser. A press asks the
 * image service for a picture, and once that request has ended, well or badly, the site's address
 * is opened with the texts of the press. Tests of the address's wording use an OfflineWebClient,
 * whose requests fail at once; tests of answers and timing use a real WebClient against a loopback
 * server. Those must let real time pass between frames, which Pause and StepWithTime do.
 * UrlEscaping, which shapes each piece of the address, is checked by itself first.
 */
using Flimble.Content;
using Flimble.Platform;
using Flimble.Tests.Platform;
using WebClient = Flimble.Platform.WebClient;

namespace Flimble.Tests.Game;

/// <summary>The social panel's site buttons: the request to the image service, the share address and the browser.</summary>
public sealed class WebShareTests : IDisposable
{
    /// <summary>
    /// Escaped once, with lower-case hex digits as UrlEscaping writes them; the expected addresses
    /// are compared letter for letter, so upper case would fail.
    /// </summary>
    private const string StorePageEscaped = "https%3a%2f%2fplay.google.com%2fstore%2fapps%2fdetails%3fid%3dcom.flimble.game";
    private const string DefaultPictureEscaped = "http%3a%2f%2fgames.flimble.example%2fimg%2fsocialscreenshots%2fflimble%2f8.jpg";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own server with
    /// an empty list of requests, closed by Dispose.
    /// </summary>
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void The_escaping_writes_each_byte_as_the_share_pages_want_it()
    {
        // Every printable ASCII character, in order: 25 of them escaped, the space as a plus.
        var printable = new string(Enumerable.Range(0x20, 0x5F).Select(c => (char)c).ToArray());
        Assert.Equal(
            "+%21%22%23%24%25%26%27()*%2b%2c-.%2f0123456789%3a%3b%3c%3d%3e%3f%40ABCDEFGHIJKLMNOPQRSTUVWXYZ%5b%5c%5d%5e_%60abcdefghijklmnopqrstuvwxyz%7b%7c%7d~",
            UrlEscaping.Escape(printable));
        // Bytes below 0x10 keep their leading zero: a tab is %09, not %9.
        Assert.Equal("%00%09%0a%1f%7f", UrlEscaping.Escape("\0\t\n\u001f\u007f"));
        // Other characters go as their UTF-8 bytes: two each for the first two, three for the euro
        // sign, four for the smiley. The smiley is two chars in a C# string, so escaping char by
        // char would break it.
        Assert.Equal("%d0%9c%c3%a9%e2%82%ac%f0%9f%99%82", UrlEscaping.Escape("Мé€🙂"));
        Assert.Equal("", UrlEscaping.Escape(""));
        // Null stays null and does not become the empty string.
        Assert.Null(UrlEscaping.Escape(null));
    }

    /// <summary>
    /// Site code, points at the press, and the whole address expected. The game is started with the
    /// same language for all three, yet vk's text is Russian while the other two are English.
    /// Twitter's address has no picture.
    /// </summary>
    public static TheoryData<string, int, string> Addresses => new()
    {
        {
            "tw", 1234567,
            "http://twitter.com/intent/tweet?text=I+scored+1+234+567+points+in+the+game+%27Flimble%27%21+Can+you+beat+my+score%3f" +
            "&url=" + StorePageEscaped + "&related=%40FlimbleGame&lang=en"
        },
        {
            "fb", 0,
            "http://www.facebook.com/dialog/feed?app_id=1843295017361724&link=https%3a%2f%2fwww.flimble.example%2f&name=Skellow" +
            "&caption=Google+Play&description=I+scored+0+points+in+the+game+%27Flimble%27%21+Can+you+beat+my+score%3f" +
            "&picture=" + DefaultPictureEscaped + "&redirect_uri=http%3a%2f%2fwww.facebook.com%2f"
        },
        {
            "vk", 1234567,
            "http://vk.com/share.php?url=" + StorePageEscaped + "&title=Skellow&description=" +
            "%d0%9c%d0%be%d0%b9+%d1%80%d0%b5%d0%b7%d1%83%d0%bb%d1%8c%d1%82%d0%b0%d1%82+%d0%b2+%d0%b8%d0%b3%d1%80%d0%b5+Flimble+-+1+234+567%21+" +
            "%d0%9a%d1%82%d0%be+%d1%81%d0%bc%d0%be%d0%b6%d0%b5%d1%82+%d0%bf%d0%be%d0%b1%d0%b8%d1%82%d1%8c+%d0%bc%d0%be%d0%b9+%d1%80%d0%b5%d0%ba%d0%be%d1%80%d0%b4%3f" +
            "&image=" + DefaultPictureEscaped + "&noparse=true"
        },
    };

    /// <summary>Offline, the image service fails at once: the address is opened in the press, with the default picture.</summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_site_gets_its_pieces_in_order_with_the_points_of_the_press(string code, int points, string address)
    {
        var web = new OfflineWebClient();
        using var game = new HeadlessGame(web: web);
        game.Step();
        Globals.playerPoints = points;
        Globals.menu.Share(code);
        // Changed after the press and before the next frame: an address that read the points late
        // would say 99.
        Globals.playerPoints = 99;
        game.Step();

        Assert.Equal([address], game.Browser.Opened);
        // Twitter asks the image service too, though its address has no place for a picture.
        Assert.Equal(["http://games.flimble.example/getimage.php?game=flimble"], web.Requested);
        Assert.Equal(code == "fb" ? ["share Facebook"] : [], game.Log.Lines.Where(l => l.StartsWith("share", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("FB")]
    [InlineData("Tw")]
    [InlineData("vk ")]
    [InlineData("")]
    [InlineData("facebook")]
    public void Any_other_code_starts_nothing(string code)
    {
        // Codes are matched exactly, so another case, a trailing space or a full name is no site.
        // The five frames give a request or page that came late the chance to show.
        var web = new OfflineWebClient();
        using var game = new HeadlessGame(web: web);
        game.Step();
        Globals.menu.Share(code);
        game.Step(5);
        Assert.Empty(web.Requested);
        Assert.Empty(game.Browser.Opened);
        Assert.DoesNotContain("share Facebook", game.Log.Lines);
    }

    [Theory]
    [InlineData(Hud.FacebookButton, "http://www.facebook.com/dialog/feed?")]
    [InlineData(Hud.TwitterButton, "http://twitter.com/intent/tweet?")]
    [InlineData(Hud.VkButton, "http://vk.com/share.php?")]
    public void The_social_panel_has_a_button_for_each_site(string button, string page)
    {
        using var game = new HeadlessGame();
        game.Step();
        var menu = Globals.menu;
        game.Click(menu.menuContainer.Find("SocialButton")!.Require<Button>());
        game.Click(menu.socialContainer.Find(button)!.Require<Button>());
        Assert.StartsWith(page, Assert.Single(game.Browser.Opened));
    }

    [Theory]
    [InlineData("fb", "en", "No browser could be opened")]
    [InlineData("tw", "en", "No browser could be opened")]
    [InlineData("vk", "ru", "Не удалось открыть браузер")]
    public void When_no_browser_opens_the_page_the_social_panel_says_so_for_a_while(string code, string language, string notice)
    {
        using var game = new HeadlessGame(language: language, web: new OfflineWebClient());
        game.Step();
        // The browser still records an address it refuses, which is why one is expected in Opened
        // below.
        game.Browser.Refuses = true;
        var menu = Globals.menu;
        game.Click(menu.menuContainer.Find("SocialButton")!.Require<Button>());
        var button = code switch { "fb" => Hud.FacebookButton, "tw" => Hud.TwitterButton, _ => Hud.VkButton };
        var label = menu.socialContainer.Find("Notice")!.Require<Label>();
        Assert.False(label.Node.ActiveInHierarchy);

        game.Click(menu.socialContainer.Find(button)!.Require<Button>());
        game.Step();

        Assert.Single(game.Browser.Opened);
        Assert.True(label.Node.ActiveInHierarchy);
        Assert.Equal(notice, label.Text);
        // The cast drops any part of a frame; the two extra frames make up for it and leave a
        // margin.
        game.Step((int)(PanelNotice.Seconds * 60) + 2);
        Assert.False(label.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// What the image service does in a case: answers with an address, with nothing, with an error
    /// status, too late or at too great a length, or is not there at all.
    /// </summary>
    public enum Service { Picture, Empty, NotFound, ServerError, Refused, TooSlow, TooLong }

    /// <summary>
    /// An empty answer is not treated as a failure: fb then gets the plain default picture, but vk
    /// gets it with ".png" added, while after a failure both get it plain. Folding the two cases
    /// into one would break the vk row.
    /// </summary>
    [Theory]
    [InlineData("fb", Service.Picture, "http%3a%2f%2fpics.example%2fshot+1.png")]
    [InlineData("vk", Service.Picture, "http%3a%2f%2fpics.example%2fshot+1.png")]
    [InlineData("fb", Service.Empty, DefaultPictureEscaped)]
    [InlineData("vk", Service.Empty, DefaultPictureEscaped + ".png")]
    [InlineData("fb", Service.NotFound, DefaultPictureEscaped)]
    [InlineData("vk", Service.NotFound, DefaultPictureEscaped)]
    [InlineData("fb", Service.ServerError, DefaultPictureEscaped)]
    [InlineData("vk", Service.ServerError, DefaultPictureEscaped)]
    [InlineData("fb", Service.Refused, DefaultPictureEscaped)]
    [InlineData("vk", Service.Refused, DefaultPictureEscaped)]
    [InlineData("fb", Service.TooSlow, DefaultPictureEscaped)]
    [InlineData("vk", Service.TooSlow, DefaultPictureEscaped)]
    // Cyrillic, escaped three times over: the share address would run to hundreds of kilobytes.
    [InlineData("fb", Service.TooLong, DefaultPictureEscaped)]
    [InlineData("vk", Service.TooLong, DefaultPictureEscaped)]
    public void The_picture_is_the_image_services_answer_unless_it_failed_or_was_empty(string code, Service service, string picture)
    {
        var path = WebShareSettings.ImageServicePath;
        switch (service)
        {
            // The space in this address must come out as a plus in the share address.
            case Service.Picture: server.Answer(path, 200, "http://pics.example/shot 1.png"); break;
            case Service.Empty: server.Answer(path, 200, ""); break;
            // The error answers carry a usable address in their body, so a client that ignored the
            // status would put not-this.png into the result.
            case Service.NotFound: server.Answer(path, 404, "http://pics.example/not-this.png"); break;
            case Service.ServerError: server.Answer(path, 500, "http://pics.example/not-this.png"); break;
            // Five seconds is far beyond the 300 ms the client is given below.
            case Service.TooSlow: server.AnswerAfter(path, TimeSpan.FromSeconds(5), 200, "http://pics.example/too-late.png"); break;
            case Service.TooLong:
                // 65536 / 18 gives 3640 letters. One letter is 6 characters after the first
                // escaping, 10 after the second and 14 after the third, so the answer holds about
                // 51,000. The share address would escape it once more, to 18 a letter or 65,520 in
                // all.
                var cyrillic = string.Concat(Enumerable.Repeat("Ж", 64 * 1024 / 18));
                server.Answer(path, 200, "http://pics.example/" + UrlEscaping.Escape(UrlEscaping.Escape(UrlEscaping.Escape(cyrillic))));
                break;
        }
        using var game = GameAgainstServer(TimeSpan.FromMilliseconds(300));
        // Must come after GameAgainstServer, which sets the host to the test's server, and before
        // the press that reads it.
        if (service == Service.Refused) WebShareSettings.Current.imageServiceHost = $"127.0.0.1:{LoopbackServer.ClosedPort()}";

        Globals.menu.Share(code);
        StepUntilOpened(game, 1);

        var address = Assert.Single(game.Browser.Opened);
        var key = code == "fb" ? "&picture=" : "&image=";
        var end = code == "fb" ? "&redirect_uri=" : "&noparse=true";
        // The picture is cut out between its own key and the next one. An ampersand inside it
        // would be escaped as %26, so the first match of the end key is the real end.
        var start = address.IndexOf(key, StringComparison.Ordinal) + key.Length;
        Assert.Equal(picture, address[start..address.IndexOf(end, StringComparison.Ordinal)]);
        // Exactly one request for each press, with no second try after a failure. A refused one
        // never reaches this server.
        if (service != Service.Refused) Assert.Equal(["/getimage.php?game=flimble"], server.Requests);
    }

    [Fact]
    public void Twitter_opens_only_once_its_request_has_finished()
    {
        // The server holds its answer back until the gate is set, so the test decides when the
        // request finishes.
        var gate = server.AnswerWhenOpened(WebShareSettings.ImageServicePath, 200, "http://pics.example/unused.png");
        using var game = GameAgainstServer();

        Globals.menu.Share("tw");
        game.StepUntil("the request to reach the server", () => Pause(server.Requests.Count == 1), 2000);
        // The request is known to be waiting by now; thirty more frames with real time between
        // them would show a page opened too early.
        StepWithTime(game, 30);
        Assert.Empty(game.Browser.Opened);

        gate.SetResult();
        StepUntilOpened(game, 1);
        Assert.DoesNotContain("unused", game.Browser.Opened[0]);
    }

    [Fact]
    public void Presses_while_others_wait_each_get_their_own_request_texts_and_address()
    {
        var gate = server.AnswerWhenOpened(WebShareSettings.ImageServicePath, 200, "http://pics.example/shot.png");
        using var game = GameAgainstServer();

        // The points change between presses made before any answer has come, so each waiting share
        // must keep its own: 10 for the first, 2000 for the other two.
        Globals.playerPoints = 10;
        Globals.menu.Share("fb");
        Globals.playerPoints = 2000;
        Globals.menu.Share("fb");
        Globals.menu.Share("vk");
        game.StepUntil("three requests to reach the server", () => Pause(server.Requests.Count == 3), 2000);
        StepWithTime(game, 10);
        Assert.Empty(game.Browser.Opened);

        // One gate holds all three answers, so they are let go together and may finish in any
        // order. The checks below therefore find each address by its content, not by its place in
        // the list.
        gate.SetResult();
        StepUntilOpened(game, 3);
        var opened = game.Browser.Opened;
        Assert.Single(opened, a => a.Contains("description=I+scored+10+points", StringComparison.Ordinal));
        Assert.Single(opened, a => a.Contains("description=I+scored+2+000+points", StringComparison.Ordinal));
        Assert.Single(opened, a => a.StartsWith("http://vk.com/", StringComparison.Ordinal) && a.Contains("Flimble+-+2+000%21", StringComparison.Ordinal));
        Assert.All(opened, a => Assert.Contains("http%3a%2f%2fpics.example%2fshot.png", a));
    }

    /// <summary>A started game whose image service is the test's loopback server.</summary>
    private HeadlessGame GameAgainstServer(TimeSpan? timeout = null)
    {
        var game = new HeadlessGame(web: new WebClient(timeout));
        game.Step();
        WebShareSettings.Current.imageServiceHost = server.Host;
        return game;
    }

    /// <summary>Steps frames, giving the loopback server real time to answer between them.</summary>
    private static void StepUntilOpened(HeadlessGame game, int count) =>
        game.StepUntil($"{count} address(es) to be opened", () => Pause(game.Browser.Opened.Count >= count), 3000);

    private static void StepWithTime(HeadlessGame game, int frames)
    {
        // Thirty frames take about 90 ms of real time; without the sleep they could be over before
        // an answer had crossed the loopback.
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            Thread.Sleep(3);
        }
    }

    private static bool Pause(bool condition)
    {
        // Hands the condition back unchanged and sleeps only while it is false. StepUntil's limit
        // in frames thus becomes one in real time: 3000 frames are at least some 9 seconds, well
        // past the 300 ms timeout.
        if (!condition) Thread.Sleep(3);
        return condition;
    }
}
