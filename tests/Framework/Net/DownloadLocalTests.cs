using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

/// <summary>The two local sources: the cache in the data folder and the copies shipped in the package folder.</summary>
[Trait("Category", "Slow")]
public sealed class DownloadLocalTests : DownloadFixture
{
    const string Url = "https://cdn.example.com/files/prices.json?v=2";

    /// <summary>Puts a copy with its header info where a request for <see cref="Url"/> looks in the package folder, under the older plain name.</summary>
    string Package(string body, params (string, string)[] headers)
    {
        var path = Path.Combine(PackageFolder, DownloadRequest.GenerateLegacyFileNameFromURL(Url));
        File.WriteAllText(path, body);
        File.WriteAllText(DownloadRequest.makeLocalHeaderFilePath(path), DownloadRequest.BuildHeaderInfo(headers.Select(h => new KeyValuePair<string, string>(h.Item1, h.Item2))));
        return path;
    }

    void Cache(DownloadRequest request, string body, DateTime date, string cacheControl)
    {
        File.WriteAllText(request.localFilePath, body);
        File.WriteAllText(request._pPersistantHeaderInfoFilePath,
            DownloadRequest.BuildHeaderInfo([new("Date", Rfc1123(date)), new("Cache-Control", cacheControl)]));
    }

    [Fact]
    public void A_fresh_packaged_copy_is_used_without_the_network()
    {
        Package("packaged", ("Date", Rfc1123(DateTime.UtcNow)), ("Cache-Control", "max-age=600"));

        var request = Make(Url);
        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal(DownloadLocation.LOCAL_STREAMING, request._pDownloadLocation);
        Assert.Equal("packaged", request._pResponseString);
    }

    [Fact]
    public void A_stale_packaged_copy_falls_back_to_the_data_folder_and_then_to_the_network()
    {
        Server.Route("/files/prices.json", TestServer.Text("remote", 200, ("Cache-Control", "max-age=600")));
        var request = Make("/files/prices.json");
        // Under the current name this time: the older name of a URL with a port holds a ":", which is never used.
        var packaged = Path.Combine(PackageFolder, request.fileName);
        File.WriteAllText(packaged, "packaged");
        File.WriteAllText(DownloadRequest.makeLocalHeaderFilePath(packaged),
            DownloadRequest.BuildHeaderInfo([new("Date", Rfc1123(DateTime.UtcNow.AddDays(-2))), new("Cache-Control", "max-age=60")]));

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal("remote", request._pResponseString);
        Assert.Equal(1, Server.Hits("/files/prices.json"));
        // The packaged copy was read and passed over; the network's answer is cached in the data folder.
        Assert.True(request.hasTriedStreamingAssets);
        Assert.Equal("remote", File.ReadAllText(request.localFilePath));
        Assert.Equal("packaged", File.ReadAllText(packaged));
    }

    [Fact]
    public void A_local_only_request_with_no_copy_tries_the_package_folder_then_fails_without_the_network()
    {
        Server.Route("/files/prices.json", TestServer.Text("remote"));
        var request = Make<DownloadRequest_LocalOnly>("/files/prices.json");

        Assert.Equal((0, 1), Fetch(request));

        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.True(request.hasTriedStreamingAssets);
        Assert.Equal("File not found.", request._pErrorString);
        Assert.Equal(0, Server.Hits("/files/prices.json"));
    }

    [Fact]
    public void A_local_only_request_with_only_a_stale_copy_delivers_it_with_a_warning()
    {
        var request = Make<DownloadRequest_LocalOnly>(Url);
        Cache(request, "old", DateTime.UtcNow.AddDays(-1), "max-age=60");

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal("old", request._pResponseString);
        Assert.Contains(Logs.Warnings, w => w.Contains("is out of date, and this request may not download; using it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stale_cached_copy_is_downloaded_anew_and_replaced()
    {
        Server.Route("/prices.json", TestServer.Text("new", 200, ("Cache-Control", "max-age=600")));
        var request = Make("/prices.json");
        Cache(request, "old", DateTime.UtcNow.AddDays(-1), "max-age=60");

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal("new", request._pResponseString);
        Assert.Equal(1, Server.Hits("/prices.json"));
        // The copy and its header info both: the next send finds it fresh.
        Assert.Equal("new", File.ReadAllText(request.localFilePath));
        Assert.Contains("max-age=600", File.ReadAllText(request._pPersistantHeaderInfoFilePath));
    }

    [Fact]
    public void An_old_header_file_with_capital_names_and_two_cache_control_lines_still_keeps_the_copy_fresh()
    {
        Server.Route("/old.json", TestServer.Text("remote"));
        var request = Make("/old.json");
        File.WriteAllText(request.localFilePath, "cached");
        File.WriteAllText(request._pPersistantHeaderInfoFilePath,
            "{\r\n\t\"DATE\":\"" + Rfc1123(DateTime.UtcNow) + "\",\r\n\t\"CACHE-CONTROL\":\"public\",\r\n\t\"cache-control\":\"max-age=600\"\r\n}");

        Assert.Equal((1, 0), Fetch(request));

        Assert.Equal("cached", request._pResponseString);
        Assert.Equal(0, Server.Hits("/old.json"));
        Assert.Equal(TimeSpan.FromSeconds(600), request._pCacheTimeout);
    }

    [Fact]
    public void A_local_file_outside_the_two_folders_is_never_read()
    {
        var outside = Path.Combine(Path.GetTempPath(), "forecourt-tests", "outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "private");
        try
        {
            var transfer = new WebTransfer(DownloadRequest.FileUrl(outside)).Send(DataFolder, PackageFolder);
            Assert.True(RunUntil(() => transfer.IsDone));

            Assert.Equal("Local files are read only from the data folders.", transfer.Error);
            Assert.Null(transfer.Data);
            Assert.False(transfer.IsRetryable);
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
