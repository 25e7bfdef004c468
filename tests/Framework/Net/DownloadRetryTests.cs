/*
 * Checks when a download is tried again, when it times out and what state it ends in. The tests
 * script a path on a local server to fail, stall or trickle, run one request with Fetch, and
 * compare the callback counts with the hits the server saw. Hits show how often the network was
 * really used, while the request's own fields show the outcome left to the caller. Time-outs are
 * set to fractions of a second and server delays well to one side of them, so the order of events
 * does not hang on exact timing.
 */
using Forecourt.Tests;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

[Trait("Category", "Slow")]
public sealed class DownloadRetryTests : DownloadFixture
{
    /// <summary>
    /// The columns are a label, the server script, maxAttempts, the expected hits and the final
    /// status. maxAttempts counts the tries after the first, so 3 allows four hits. The answers
    /// 500, 503, 200 use three of those, and 206 followed by 200 uses two.
    /// </summary>
    public static TheoryData<string, TestServer.Script, int, int, DownloadStatus> Retries => new()
    {
        { "a 500 is tried four times", TestServer.Text("oops", 500), 3, 4, DownloadStatus.FAILED },
        { "a 404 is tried four times", TestServer.Text("gone", 404), 3, 4, DownloadStatus.FAILED },
        { "no retries allowed, one try", TestServer.Text("oops", 500), 0, 1, DownloadStatus.FAILED },
        { "two failures, then a good answer", TestServer.Sequence(TestServer.Text("x", 500), TestServer.Text("x", 503), TestServer.Text("ok")), 3, 3, DownloadStatus.SUCCEEDED },
        { "partial content is retried", TestServer.Sequence(TestServer.Text("part", 206), TestServer.Text("ok")), 3, 2, DownloadStatus.SUCCEEDED },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void Errors_and_partial_content_are_retried_up_to_maxAttempts_and_end_with_one_callback(
        string what, TestServer.Script script, int maxAttempts, int tries, DownloadStatus status)
    {
        Server.Route("/file", script);
        var request = Make("/file", r => r.maxAttempts = maxAttempts);

        var (successes, failures) = Fetch(request);

        Assert.True(tries == Server.Hits("/file"), what);
        Assert.Equal(status, request._pCurrentStatus);
        // Tries that are followed by another one raise no callback, so even four failed tries give
        // (0, 1).
        Assert.Equal(status == DownloadStatus.SUCCEEDED ? (1, 0) : (0, 1), (successes, failures));
        Assert.Equal(status == DownloadStatus.SUCCEEDED, request.hasLocalFile);
    }

    [Fact]
    public void A_server_that_sends_nothing_times_out_even_though_it_would_answer_later()
    {
        // The answer would come after 3 seconds, ten times the 0.3 second limit. With no retries
        // allowed, one hit is then the whole exchange.
        Server.Route("/slow", TestServer.SilentFor(TimeSpan.FromSeconds(3), TestServer.Text("late")));
        var request = Make("/slow", r =>
        {
            r._requestTimeout = 0.3f;
            r.maxAttempts = 0;
        });

        Assert.Equal((0, 1), Fetch(request));

        Assert.Equal("Download request timed out", request._pErrorString);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.False(request._pHasBeenDownloaded);
        Assert.Equal(1, Server.Hits("/slow"));
    }

    [Fact]
    public void A_body_that_stops_half_way_times_out_and_the_retry_gets_it_whole()
    {
        var body = new byte[64 * 1024];
        Random.Shared.NextBytes(body);
        // The first hit delivers 32 KiB of the 64 and then stalls for 5 seconds, which runs into
        // the time-out. The second hit sends the whole body. Comparing with the full array would
        // fail if the first half were kept in front of the retried bytes.
        Server.Route("/big", TestServer.Sequence(TestServer.StallMidBody(body, TimeSpan.FromSeconds(5)), TestServer.Body(body)));
        var request = Make("/big", r => r._requestTimeout = 0.3f);

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal(2, Server.Hits("/big"));
        Assert.Equal(body, request._pResponseBytes);
        Assert.Equal(1f, request._pDecimalProgress);
    }

    [Fact]
    public void A_trickle_that_keeps_coming_never_times_out_however_long_it_takes()
    {
        var pieces = Enumerable.Range(0, 8).Select(i => $"piece{i};").ToArray();
        // Eight pieces with 120 ms pauses take about 0.96 seconds, over three times the limit, but
        // each gap is shorter than 0.3 seconds. The limit therefore measures silence since the
        // last data, not the total time.
        Server.Route("/trickle", TestServer.Trickle(pieces, TimeSpan.FromMilliseconds(120)));
        var request = Make("/trickle", r => r._requestTimeout = 0.3f);

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal(1, Server.Hits("/trickle"));
        Assert.Equal(string.Concat(pieces), request._pResponseString);
    }

    [Fact]
    public void A_negative_time_out_waits_for_a_silent_server()
    {
        Server.Route("/slow", TestServer.SilentFor(TimeSpan.FromSeconds(0.8), TestServer.Text("late")));
        var request = Make("/slow", r => r._requestTimeout = -1f);

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal("late", request._pResponseString);
    }

    [Fact]
    public void A_POST_that_reached_the_server_is_never_sent_twice()
    {
        Server.Route("/order", TestServer.Text("busy", 500));
        // maxAttempts keeps its default, which does let the stalled GET above be retried. Here the
        // server has seen the order, so repeating it could place it twice.
        var request = Make("/order", r => r.formData.Add(new FormDataEntry("pump", "3")));

        Assert.Equal((0, 1), Fetch(request));

        Assert.Equal(1, Server.Hits("/order"));
    }

    [Fact]
    public void A_POST_that_could_not_connect_is_retried()
    {
        int closedPort = FreePort();
        var request = Make($"http://127.0.0.1:{closedPort}/order", r => r._postData = "{}");

        Assert.Equal((0, 1), Fetch(request));

        // Nothing reached a server, so repeating this POST can't duplicate its effect, and the
        // default allowance is used up.
        Assert.Equal(3, request.numAttempts);
    }

    [Fact]
    public void An_8x8_texture_is_taken_for_a_failed_download_only_when_asked()
    {
        Server.Route("/icon.png", TestServer.Body(TestPng.Solid(8, 8)));

        var lenient = Make("/icon.png", r => r.SetAssetType(EDownloadAssetType.TEXTURE));
        Assert.Equal((1, 0), Fetch(lenient));
        Assert.Equal(8, lenient._pResponseTexture!.Width);

        var strict = Make<DownloadRequest_RemoteOnly>("/icon.png", r =>
        {
            r.SetAssetType(EDownloadAssetType.TEXTURE);
            r.doFail8x8Textures = true;
        });
        Assert.Equal((0, 1), Fetch(strict));
        // One hit comes from the lenient request and four from the strict one: its first try and
        // three retries.
        Assert.Equal(1 + 4, Server.Hits("/icon.png"));
        // Every answer came whole and without an error: only its size failed it.
        Assert.True(strict._pHasBeenDownloaded);
        Assert.Null(strict._pErrorString);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public void Only_http_and_https_go_to_the_network_and_a_refused_URL_is_not_retried(string url)
    {
        var request = Make<DownloadRequest_RemoteOnly>(url);

        Assert.Equal((0, 1), Fetch(request));

        // The URL is refused before a try is counted, so no retry follows.
        Assert.Equal(0, request.numAttempts);
        Assert.Equal("Only http and https URLs can be downloaded.", request._pErrorString);
    }

    static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port. It must be read before Stop, because a stopped
        // listener gives back the endpoint it was created with, port 0.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
