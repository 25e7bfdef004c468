/*
 * Checks when a finished download is kept on disk, when the kept copy is used in place of the
 * network, and when it must be thrown away. A test gives the test server a route, makes requests
 * for it with Make and runs them with Fetch, which returns the numbers of successes and failures.
 * Two requests for the same path share one cached copy, so the first fills the cache and the
 * second shows how it is treated. The server's hit count tells whether the network was used.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

[Trait("Category", "Slow")]
public sealed class DownloadCacheTests : DownloadFixture
{
    [Fact]
    public void A_download_is_cached_with_its_headers_and_a_fresh_copy_is_served_without_the_network()
    {
        Server.Route("/prices.json", TestServer.Text("{\"diesel\":1.5}", 200, ("Cache-Control", "max-age=60"), ("Date", Rfc1123(DateTime.UtcNow))));

        var first = Make("/prices.json");
        Assert.Equal((1, 0), Fetch(first));
        Assert.Equal(DownloadLocation.REMOTE, first._pDownloadLocation);
        Assert.True(first.hasLocalFile);
        Assert.True(first.hasLocalHeaderFile);

        var second = Make("/prices.json");
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal(1, Server.Hits("/prices.json"));
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, second._pDownloadLocation);
        Assert.Equal("{\"diesel\":1.5}", second._pResponseString);
        // This request never received a reply, so its timeout must have come from the headers
        // stored beside the first copy.
        Assert.Equal(TimeSpan.FromSeconds(60), second._pCacheTimeout);
    }

    /// <summary>
    /// The number is the expected count of server hits after two requests: 1 when the second is
    /// served from the cache, 2 when it has to ask again. With max-age 60, a Date two minutes back
    /// makes the copy 120 seconds old and so stale. "soon" cannot be read as a date, so the age is
    /// taken from the copy itself, which has just been written.
    /// </summary>
    public static TheoryData<string, (string Name, string Value)[], int> Freshness => new()
    {
        { "max-age 60 with a Date of now is fresh", [("Cache-Control", "max-age=60"), ("Date", Rfc1123(DateTime.UtcNow))], 1 },
        { "max-age 60 with a Date two minutes ago is stale", [("Cache-Control", "max-age=60"), ("Date", Rfc1123(DateTime.UtcNow.AddMinutes(-2)))], 2 },
        { "no Cache-Control is usable whatever its age", [("Date", Rfc1123(DateTime.UtcNow.AddYears(-1)))], 1 },
        { "max-age 0 is never fresh", [("Cache-Control", "max-age=0"), ("Date", Rfc1123(DateTime.UtcNow))], 2 },
        { "no-cache is never fresh", [("Cache-Control", "max-age=600, no-cache"), ("Date", Rfc1123(DateTime.UtcNow))], 2 },
        { "no-store is never kept", [("Cache-Control", "no-store"), ("Date", Rfc1123(DateTime.UtcNow))], 2 },
        { "header names in any case count", [("cAcHe-CoNtRoL", "MAX-AGE=60"), ("dAtE", Rfc1123(DateTime.UtcNow.AddMinutes(-2)))], 2 },
        { "repeated Cache-Control lines are one list", [("Cache-Control", "public"), ("Cache-Control", "max-age=60"), ("Date", Rfc1123(DateTime.UtcNow))], 1 },
        { "without a usable Date the copy's own time counts", [("Cache-Control", "max-age=60"), ("Date", "soon")], 1 },
    };

    [Theory]
    [MemberData(nameof(Freshness))]
    public void A_second_request_goes_to_the_network_only_when_the_cached_copy_is_stale(string what, (string Name, string Value)[] headers, int hits)
    {
        Server.Route("/data.json", TestServer.Text("data", 200, headers));

        Fetch(Make("/data.json"));
        var second = Make("/data.json");
        Assert.Equal((1, 0), Fetch(second));

        // Compared inside Assert.True so that a failure shows the description of the row.
        Assert.True(hits == Server.Hits("/data.json"), what);
        Assert.Equal("data", second._pResponseString);
    }

    [Fact]
    public void Without_a_usable_Date_a_copy_written_long_ago_is_stale()
    {
        Server.Route("/data.json", TestServer.Text("data", 200, ("Cache-Control", "max-age=60"), ("Date", "soon")));
        var first = Make("/data.json");
        Fetch(first);
        // Moving the file's write time back makes the copy 300 seconds old against a limit of 60,
        // without waiting. Only the body file is changed, so its time is the one that counts.
        File.SetLastWriteTimeUtc(first.localFilePath, DateTime.UtcNow.AddMinutes(-5));

        Fetch(Make("/data.json"));

        Assert.Equal(2, Server.Hits("/data.json"));
    }

    [Fact]
    public void A_no_store_body_is_never_written()
    {
        Server.Route("/secret.json", TestServer.Text("secret", 200, ("Cache-Control", "private, no-store")));

        var request = Make("/secret.json");
        Assert.Equal((1, 0), Fetch(request));

        // The caller still gets the body, as no-store forbids only keeping it on disk.
        Assert.Equal("secret", request._pResponseString);
        Assert.False(request.hasLocalFile);
        Assert.False(request.hasLocalHeaderFile);
    }

    [Fact]
    public void Only_the_headers_that_freshness_needs_are_stored_and_a_quoted_ETag_reads_back_whole()
    {
        // The ETag contains quotes and a backslash, characters that a text format has to escape,
        // so it shows whether storing and reading back are exact. The last two headers play no
        // part in freshness and must not reach the disk.
        Server.Route("/a.json", TestServer.Text("a", 200,
            ("Cache-Control", "max-age=60"), ("ETag", "\"v1\\2\""), ("Set-Cookie", "session=abc"), ("X-Secret", "token")));

        var first = Make("/a.json");
        Fetch(first);
        var stored = File.ReadAllText(first._pPersistantHeaderInfoFilePath);
        Assert.DoesNotContain("session", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("token", stored, StringComparison.Ordinal);

        var second = Make("/a.json");
        Fetch(second);
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, second._pDownloadLocation);
        // Sent as ETag and read as etag: names are matched without regard to case after loading
        // too.
        Assert.Equal("\"v1\\2\"", second._pResponseHeaders["etag"]);
        Assert.Equal("max-age=60", second._pResponseHeaders["Cache-Control"]);
    }

    [Fact]
    public void A_rejected_body_and_a_partial_one_are_never_left_in_the_cache()
    {
        // The first answer is a 206 with half the body and the second is complete, so finding
        // "whole" in the file shows that the partial body was not kept.
        Server.Route("/partial", TestServer.Sequence(TestServer.Text("half", 206), TestServer.Text("whole")));
        var partial = Make("/partial");
        Fetch(partial);
        Assert.Equal("whole", File.ReadAllText(partial.localFilePath));

        Server.Route("/rejected", TestServer.Text("bad"));
        var rejected = Make("/rejected", r => r.maxAttempts = 0);
        // The download itself succeeds and is turned down from inside the success callback, so
        // whatever has been stored by then must be removed again.
        rejected.onSuccessCallBack += r => r.FailedExternalVarification();
        int failures = 0;
        rejected.onFailCallback += _ => failures++;
        rejected.Send();
        // Waits for the failure callback before looking at the files, and fails the test if it
        // does not come.
        Assert.True(RunUntil(() => failures > 0));
        Assert.False(rejected.hasLocalFile);
        Assert.False(rejected.hasLocalHeaderFile);
        Assert.Equal(DownloadStatus.FAILED, rejected._pCurrentStatus);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_fails_the_download_with_ERROR_and_no_retry()
    {
        Server.Route("/a.json", TestServer.Text("a"));
        // An ordinary file stands where the cache path needs a folder, so creating the directory
        // below it is bound to fail.
        var blocker = Path.Combine(DataFolder, "not-a-folder");
        File.WriteAllText(blocker, "");

        var request = Make("/a.json", r => r.dataPath = Path.Combine(blocker, "cache"));
        Assert.Equal((0, 1), Fetch(request));

        // A local fault ends in ERROR and is marked fatal, unlike the FAILED of a rejected body.
        // The single hit shows that the server is not asked again.
        Assert.Equal(DownloadStatus.ERROR, request._pCurrentStatus);
        Assert.True(request._pHasEncounteredFatalError);
        Assert.Equal(1, Server.Hits("/a.json"));
        // The text is matched exactly as it is logged, spelling included, so the message and this
        // line have to change together.
        Assert.Contains(Logs.Errors, e => e.StartsWith("Failed to Create directory, EXEPTION: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_cached_texture_is_deleted_and_fetched_again()
    {
        Server.Route("/logo.png", TestServer.Body(Forecourt.Tests.TestPng.Solid(4, 3), 200, ("Cache-Control", "max-age=600")));
        var first = Make("/logo.png", r => r.SetAssetType(EDownloadAssetType.TEXTURE));
        Fetch(first);
        // The headers still allow 600 seconds, so the copy counts as fresh and only the failed
        // decoding can cause the second hit.
        File.WriteAllText(first.localFilePath, "not a picture");

        var second = Make("/logo.png", r => r.SetAssetType(EDownloadAssetType.TEXTURE));
        Assert.Equal((1, 0), Fetch(second));

        Assert.Equal(2, Server.Hits("/logo.png"));
        Assert.Equal((4, 3), (second._pResponseTexture!.Width, second._pResponseTexture.Height));
        // The new picture must also have replaced the damaged file, or the next request would run
        // into the same trouble.
        Assert.Equal(Forecourt.Tests.TestPng.Solid(4, 3), File.ReadAllBytes(second.localFilePath));
    }

    [Fact]
    public void Sending_again_after_ClearDownload_fetches_anew_for_a_request_that_may_not_read_the_cache()
    {
        Server.Route("/count", TestServer.Sequence(TestServer.Text("one"), TestServer.Text("two")));
        // The same request object is sent twice, so without ClearDownload's reset the first answer
        // could still be in place. The two different bodies show which answer was read.
        var request = Make<DownloadRequest_RemoteOnly>("/count");
        Fetch(request);
        Assert.Equal("one", request._pResponseString);

        request.ClearDownload();
        Fetch(request);

        Assert.Equal("two", request._pResponseString);
        Assert.Equal(2, Server.Hits("/count"));
    }
}
