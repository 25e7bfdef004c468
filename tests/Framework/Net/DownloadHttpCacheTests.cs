using System.IO.Compression;
using System.Text;
using KeltraEngine;
using Microsoft.AspNetCore.Http;

namespace Forecourt.Framework.Tests.Net;

/// <summary>The cache asking again for a stale copy, judging copies by their dates and contents, and the limits of a request.</summary>
public sealed class DownloadHttpCacheTests : DownloadFixture
{
    static readonly string LongAgo = Rfc1123(DateTime.UtcNow.AddHours(-1));

    /// <summary>Answers 200 with the body and validators while the request carries none, 304 once it does; records what was asked.</summary>
    TestServer.Script Revalidating(string body, List<string> asked, params (string Name, string Value)[] notModifiedHeaders) => async (context, hit, stopping) =>
    {
        string? etag = context.Request.Headers.IfNoneMatch, since = context.Request.Headers.IfModifiedSince;
        lock (asked) asked.Add($"{etag}|{since}");
        if (etag is null)
        {
            await TestServer.Text(body, 200, ("Cache-Control", "max-age=60"), ("Date", LongAgo), ("ETag", "\"v1\""), ("Last-Modified", LongAgo))(context, hit, stopping);
            return;
        }
        context.Response.StatusCode = 304;
        foreach (var (name, value) in notModifiedHeaders) context.Response.Headers.Append(name, value);
    };

    [Fact]
    public void A_stale_copy_is_asked_for_with_its_validators_and_a_304_keeps_its_body_and_refreshes_its_headers()
    {
        var asked = new List<string>();
        Server.Route("/prices.json", Revalidating("{\"diesel\":1.5}", asked, ("Cache-Control", "max-age=600"), ("Date", Rfc1123(DateTime.UtcNow))));
        var first = Make("/prices.json");
        Fetch(first);
        File.SetLastWriteTimeUtc(first.localFilePath, DateTime.UtcNow.AddHours(-1));
        var bodyWritten = File.GetLastWriteTimeUtc(first.localFilePath);

        var second = Make("/prices.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal(["|", "\"v1\"|" + LongAgo], asked);
        Assert.Equal(DownloadStatus.SUCCEEDED, second._pCurrentStatus);
        Assert.Equal("{\"diesel\":1.5}", second._pResponseString);
        Assert.Equal(bodyWritten, File.GetLastWriteTimeUtc(first.localFilePath));
        var stored = DownloadRequest.ParseHeaderInfo(File.ReadAllText(first._pPersistantHeaderInfoFilePath)).ToDictionary();
        Assert.Equal("max-age=600", stored["Cache-Control"]);
        Assert.Equal("\"v1\"", stored["ETag"]);
        Assert.Equal("14", stored["Body-Length"]);

        // Confirmed for ten minutes: the next request stays off the network.
        Assert.Equal((1, 0), Fetch(Make("/prices.json")));
        Assert.Equal(2, Server.Hits("/prices.json"));
    }

    [Fact]
    public void A_304_without_a_Date_or_a_new_max_age_still_ends_in_one_success()
    {
        var asked = new List<string>();
        Server.Route("/a.json", Revalidating("a", asked));
        Fetch(Make("/a.json"));

        var second = Make("/a.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal("a", second._pResponseString);
        Assert.Equal(2, Server.Hits("/a.json"));
    }

    public static TheoryData<string, bool, (string Name, string Value)[], int> Expiry => new()
    {
        { "switched off, an Expires of yesterday is not looked at", false, [("Expires", Rfc1123(DateTime.UtcNow.AddDays(-1)))], 1 },
        { "an Expires of yesterday is stale", true, [("Expires", Rfc1123(DateTime.UtcNow.AddDays(-1)))], 2 },
        { "an Expires of tomorrow is fresh", true, [("Expires", Rfc1123(DateTime.UtcNow.AddDays(1)))], 1 },
        { "an Expires that does not read is in the past", true, [("Expires", "0")], 2 },
        { "a max-age wins over Expires", true, [("Cache-Control", "max-age=600"), ("Expires", Rfc1123(DateTime.UtcNow.AddDays(-1)))], 1 },
        { "Cache-Control without max-age leaves it to Expires", true, [("Cache-Control", "public"), ("Expires", Rfc1123(DateTime.UtcNow.AddDays(1)))], 1 },
        { "no-cache stays never fresh", true, [("Cache-Control", "no-cache"), ("Expires", Rfc1123(DateTime.UtcNow.AddDays(1)))], 2 },
    };

    [Theory]
    [MemberData(nameof(Expiry))]
    public void With_doHonourExpires_a_copy_without_max_age_is_stale_after_its_Expires_date(string what, bool honour, (string Name, string Value)[] headers, int hits)
    {
        Server.Route("/data.json", TestServer.Text("data", 200, headers));
        Fetch(Make("/data.json", r => r.doHonourExpires = honour));

        var second = Make("/data.json", r => r.doHonourExpires = honour);
        Assert.Equal((1, 0), Fetch(second));

        Assert.True(hits == Server.Hits("/data.json"), what);
        Assert.Equal("data", second._pResponseString);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_every_try_fails_a_stale_copy_is_served_only_with_doServeStaleOnError(bool serveStale)
    {
        Server.Route("/menu.json", TestServer.Sequence(TestServer.Text("menu", 200, ("Cache-Control", "max-age=60"), ("Date", LongAgo)), TestServer.Text("down", 503)));
        Fetch(Make("/menu.json"));

        var second = Make("/menu.json", r =>
        {
            r.maxAttempts = 1;
            r.doServeStaleOnError = serveStale;
        });
        var result = Fetch(second);

        Assert.Equal(3, Server.Hits("/menu.json"));
        Assert.Equal(serveStale ? (1, 0) : (0, 1), result);
        Assert.Equal(serveStale, second._pIsStale);
        Assert.Equal(serveStale ? DownloadStatus.SUCCEEDED : DownloadStatus.FAILED, second._pCurrentStatus);
        if (serveStale) Assert.Equal("menu", second._pResponseString);
        // The stale copy stays either way, for a later try.
        Assert.Equal("menu", File.ReadAllText(second.localFilePath));
    }

    [Theory]
    [InlineData("max-age=60")]
    [InlineData("max-age=2147483647")]
    public void A_Date_at_the_end_of_time_counts_as_the_time_received_and_every_request_ends_in_one_callback(string cacheControl)
    {
        Server.Route("/far.json", TestServer.Text("far", 200, ("Cache-Control", cacheControl), ("Date", "Fri, 31 Dec 9999 23:59:59 GMT")));

        var first = Make("/far.json");
        Assert.Equal((1, 0), Fetch(first));
        var second = Make("/far.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal(1, Server.Hits("/far.json"));
        Assert.True(second._pDownloadDate <= DateTime.UtcNow);
        Assert.Empty(Logs.Errors);
    }

    static byte[] Gzip(byte[] raw)
    {
        var packed = new MemoryStream();
        using (var zip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) zip.Write(raw);
        return packed.ToArray();
    }

    public static TheoryData<string, bool, TestServer.Script> Oversized => new()
    {
        { "a body past the limit, with a cache file", true, TestServer.Text(new string('x', 5000)) },
        { "a body past the limit, without one", false, TestServer.Text(new string('x', 5000)) },
        { "a small gzip that expands past the limit", true, TestServer.Body(Gzip(new byte[200_000]), 200, ("Content-Encoding", "gzip")) },
        { "a body of no announced length that runs past the limit", true, TestServer.Trickle([new string('x', 3000), new string('y', 3000)], TimeSpan.FromMilliseconds(10)) },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_body_past_the_byte_limit_fails_once_and_leaves_nothing_behind(string what, bool cached, TestServer.Script script)
    {
        Server.Route("/big", script);
        var request = cached ? Make("/big", r => r._maxResponseBytes = 4096) : Make<DownloadRequest_RemoteOnly>("/big", r => r._maxResponseBytes = 4096);

        Assert.Equal((0, 1), Fetch(request));

        Assert.True(Server.Hits("/big") == 1, what);
        Assert.Contains("larger than the limit of 4096 bytes", request._pErrorString);
        Assert.Empty(Directory.GetFiles(DataFolder));
    }

    [Fact]
    public void A_new_body_replaces_the_cached_copy_only_once_it_has_arrived_whole()
    {
        var good = new string('a', 3000);
        Server.Route("/list.json", TestServer.Sequence(TestServer.Text(good, 200, ("Cache-Control", "max-age=60"), ("Date", LongAgo)), TestServer.Text(new string('b', 9000))));
        var first = Make("/list.json", r => r._maxResponseBytes = 4096);
        Fetch(first);

        var second = Make("/list.json", r =>
        {
            r._maxResponseBytes = 4096;
            r.maxAttempts = 0;
        });
        Assert.Equal((0, 1), Fetch(second));

        Assert.Equal(good, File.ReadAllText(first.localFilePath));
        Assert.Equal([first._pPersistantHeaderInfoFilePath, first.localFilePath], Directory.GetFiles(DataFolder).OrderByDescending(f => f.Length));
    }

    [Fact]
    public void A_large_body_within_the_limit_arrives_whole_through_the_cache_file()
    {
        var body = new byte[3 * 1024 * 1024];
        new Random(7).NextBytes(body);
        Server.Route("/blob", TestServer.Body(body, 200, ("Cache-Control", "max-age=60")));

        var request = Make("/blob");
        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal(body, request._pResponseBytes);
        Assert.Equal(body, File.ReadAllBytes(request.localFilePath));
        Assert.DoesNotContain(Directory.GetFiles(DataFolder), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_trickles_forever_ends_at_the_deadline_over_all_tries()
    {
        Server.Route("/drip", TestServer.Trickle(Enumerable.Repeat("x", 100).ToArray(), TimeSpan.FromMilliseconds(200)));
        var request = Make("/drip", r =>
        {
            r._requestTimeout = 1f;
            r._requestDeadline = 1.5f;
        });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal((0, 1), Fetch(request));

        Assert.InRange(clock.Elapsed.TotalSeconds, 1.4, 6);
        Assert.Equal(1, Server.Hits("/drip"));
        Assert.Contains("deadline", request._pErrorString);
        Assert.False(request.hasLocalFile);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..10]) },
        { "one byte changed, same length", path => { var b = File.ReadAllBytes(path); b[5] ^= 1; File.WriteAllBytes(path, b); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_copy_that_does_not_match_the_length_and_hash_in_its_header_file_is_dropped_and_fetched_again(string what, Action<string> damage)
    {
        var body = new string('p', 1200);
        Server.Route("/prices.json", TestServer.Text(body, 200, ("Cache-Control", "max-age=600")));
        var first = Make("/prices.json");
        Fetch(first);
        damage(first.localFilePath);

        var second = Make("/prices.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.True(Server.Hits("/prices.json") == 2, what);
        Assert.Equal(body, second._pResponseString);
        Assert.Equal(body, File.ReadAllText(first.localFilePath));
    }

    [Fact]
    public void A_copy_whose_header_file_has_no_length_or_hash_is_used_as_it_is()
    {
        Server.Route("/old.json", TestServer.Text("written by an older build", 200, ("Cache-Control", "max-age=600")));
        var first = Make("/old.json");
        Fetch(first);
        var header = first._pPersistantHeaderInfoFilePath;
        var stored = DownloadRequest.ParseHeaderInfo(File.ReadAllText(header)).Where(p => !p.Key.StartsWith("Body-", StringComparison.Ordinal));
        File.WriteAllText(header, DownloadRequest.BuildHeaderInfo(stored));
        File.WriteAllText(first.localFilePath, "edited by hand");

        var second = Make("/old.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal(1, Server.Hits("/old.json"));
        Assert.Equal("edited by hand", second._pResponseString);
    }

    [Fact]
    public void A_damaged_copy_the_request_was_pointed_at_outside_the_data_folder_is_never_deleted()
    {
        Server.Route("/x.json", TestServer.Text("x", 200, ("Cache-Control", "max-age=600")));
        var first = Make("/x.json");
        Fetch(first);
        var outside = Path.Combine(PackageFolder, "mine.json");
        File.WriteAllText(outside, "mine");

        var second = Make("/x.json", r => r.localFilePath = outside);
        Fetch(second);

        Assert.Equal("mine", File.ReadAllText(outside));
    }
}
