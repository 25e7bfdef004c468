using System.Globalization;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

/// <summary>Cache file names, the header-info file, and the freshness rules, without a network.</summary>
public sealed class DownloadNamingAndHeaderTests
{
    [Theory]
    [InlineData("files/b.png?v=2", "files_b_png_")]
    [InlineData("https://user:secret@cdn.example.com/a/b.json?token=abc#top", "cdn_example_com_a_b_json_")]
    [InlineData("C:\\games\\file.txt", "C__games_file_txt_")]
    [InlineData("?only=query", "")]
    public void A_cache_name_is_a_short_clean_prefix_and_the_hash_of_the_whole_URL(string url, string prefix)
    {
        var name = DownloadRequest.GenerateFileNameFromURL(url);

        Assert.StartsWith(prefix, name, StringComparison.Ordinal);
        Assert.Equal(prefix.Length + 64, name.Length);
        Assert.Matches("^[A-Za-z0-9_-]+$", name);
        Assert.DoesNotContain("secret", name, StringComparison.Ordinal);
        Assert.DoesNotContain("abc", name[..prefix.Length], StringComparison.Ordinal);
    }

    [Fact]
    public void URLs_that_the_plain_names_mixed_up_get_names_of_their_own()
    {
        Assert.Equal(DownloadRequest.GenerateLegacyFileNameFromURL("a/b"), DownloadRequest.GenerateLegacyFileNameFromURL("a_b"));

        Assert.NotEqual(DownloadRequest.GenerateFileNameFromURL("a/b"), DownloadRequest.GenerateFileNameFromURL("a_b"));
        Assert.NotEqual(DownloadRequest.GenerateFileNameFromURL("x?v=1"), DownloadRequest.GenerateFileNameFromURL("x?v=2"));
        Assert.Equal(DownloadRequest.GenerateFileNameFromURL("x?v=1"), DownloadRequest.GenerateFileNameFromURL("x?v=1"));
        Assert.True(DownloadRequest.GenerateFileNameFromURL("https://h/" + new string('p', 1000)).Length < 120);
    }

    [Fact]
    public void The_plain_name_and_the_header_file_follow_the_older_rules_for_packaged_copies()
    {
        Assert.Equal("files_b_png_v_2", DownloadRequest.GenerateLegacyFileNameFromURL("files/b.png?v=2"));
        Assert.Equal("/data/files_b_png_v_2_headerInfo.txt", DownloadRequest.makeLocalHeaderFilePath("/data/files_b_png_v_2"));
        Assert.Equal("/data.d/file_headerInfo.txt", DownloadRequest.makeLocalHeaderFilePath("/data.d/file.bin"));
        Assert.Equal("/data.d/file_headerInfo.txt", DownloadRequest.makeLocalHeaderFilePath("/data.d/file"));
    }

    [Fact]
    public void A_request_keeps_its_cache_files_inside_its_data_folder()
    {
        var request = new DownloadRequest { dataPath = "/tmp/cache" };
        request.requestUrl = "https://h/../../etc/passwd";

        Assert.StartsWith("/tmp/cache/", request.localFilePath, StringComparison.Ordinal);
        Assert.DoesNotContain("..", request.localFilePath, StringComparison.Ordinal);
        Assert.StartsWith("/tmp/cache/", request._pPersistantHeaderInfoFilePath, StringComparison.Ordinal);
    }

    [Fact]
    public void The_header_file_keeps_its_layout_and_reads_back_quotes_and_backslashes()
    {
        var headers = new KeyValuePair<string, string>[] { new("ETag", "\"v1\""), new("X-Path", "a\\b"), new("Date", "Tue, 01 Jan 2030 00:00:00 GMT") };

        var text = DownloadRequest.BuildHeaderInfo(headers);

        Assert.Equal("{\r\n\t\"ETag\":\"\\\"v1\\\"\",\r\n\t\"X-Path\":\"a\\\\b\",\r\n\t\"Date\":\"Tue, 01 Jan 2030 00:00:00 GMT\"\r\n}", text);
        Assert.Equal(headers, DownloadRequest.ParseHeaderInfo(text));
    }

    [Theory]
    [InlineData("no headers at all", "\r\n}", new string[0])]
    [InlineData("a file from before escaping", "{\r\n\t\"DATE\":\"Tue, 01 Jan 2030 00:00:00 GMT\",\r\n\t\"CACHE-CONTROL\":\"max-age=60\"\r\n}",
        new[] { "DATE", "Tue, 01 Jan 2030 00:00:00 GMT", "CACHE-CONTROL", "max-age=60" })]
    [InlineData("an old plain backslash", "{\r\n\t\"X\":\"a\\b\"\r\n}", new[] { "X", "a\\b" })]
    [InlineData("braces and tabs inside a value", "{\r\n\t\"X\":\"{\ta}\"\r\n}", new[] { "X", "{\ta}" })]
    public void Header_files_read_back_as_name_value_pairs(string what, string text, string[] flat)
    {
        var pairs = DownloadRequest.ParseHeaderInfo(text);

        Assert.True(flat.Length / 2 == pairs.Count, what);
        for (int i = 0; i < pairs.Count; i++) Assert.Equal((flat[2 * i], flat[2 * i + 1]), (pairs[i].Key, pairs[i].Value));
    }

    [Fact]
    public void With_no_headers_the_file_is_just_CR_LF_and_a_closing_brace()
    {
        Assert.Equal("\r\n}", DownloadRequest.BuildHeaderInfo([]));
    }

    [Theory]
    [InlineData("max-age=60", 60)]
    [InlineData("public, max-age=3600, must-revalidate", 3600)]
    [InlineData("max-age=3600, no-cache", -1)]
    [InlineData("no-cache, max-age=5", 5)]
    [InlineData("no-store", -1)]
    [InlineData("max-age=0", -1)]
    [InlineData("max-age=soon", -1)]
    [InlineData("MAX-AGE = 30", 30)]
    [InlineData("private", -1)]
    [InlineData("", -1)]
    public void Cache_control_gives_the_time_out_in_seconds(string cacheControl, int seconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), DownloadRequest.ParseCacheTimeout(cacheControl));
    }

    [Fact]
    public void No_cache_control_means_no_time_out_at_all()
    {
        Assert.Null(DownloadRequest.ParseCacheTimeout(null));
    }

    [Theory]
    [InlineData(-30, 60, true)]
    [InlineData(-59, 60, true)]
    [InlineData(-61, 60, false)]
    [InlineData(0, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(30, 60, true)]
    public void A_copy_is_fresh_while_now_is_before_its_time_plus_the_time_out(int ageSeconds, int timeoutSeconds, bool fresh)
    {
        var now = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

        Assert.Equal(fresh, DownloadRequest.IsFresh(now.AddSeconds(ageSeconds), TimeSpan.FromSeconds(timeoutSeconds), now));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    public void An_HTTP_date_reads_as_UTC_whatever_the_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);

            var date = DownloadRequest.ParseHttpDate("Sun, 06 Nov 1994 08:49:37 GMT");

            Assert.Equal(new DateTime(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc), date);
            Assert.Equal(DateTimeKind.Utc, date!.Value.Kind);
            Assert.Null(DownloadRequest.ParseHttpDate("soon"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("https://user:pw@host.example/p?token=abc&id=7#frag", "https://host.example/p?token=***&id=***")]
    [InlineData("https://host.example/p?flag&empty=", "https://host.example/p?flag&empty=")]
    [InlineData("http://host.example:8080/a/b", "http://host.example:8080/a/b")]
    [InlineData("files/b.png?v=2", "files/b.png?v=***")]
    [InlineData("file:///data/x", "file:///data/x")]
    public void URLs_in_logs_lose_their_user_info_and_query_values(string url, string logged)
    {
        Assert.Equal(logged, LogUrl.Of(url));
    }

    [Fact]
    public void The_URL_with_form_data_lists_the_fields_unescaped()
    {
        var request = new DownloadRequest { requestUrl = "https://h/p" };
        Assert.Equal("https://h/p", request._pRequestURLWithFormData);

        request.formData.Add(new FormDataEntry("a", "1"));
        request.formData.Add(new FormDataEntry("b", "2 3"));

        Assert.Equal("https://h/p?a=1&b=2 3", request._pRequestURLWithFormData);
        Assert.Equal("2 3", request.FindFormData("b", "none"));
        Assert.Equal("none", request.FindFormData("c", "none"));
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK", 200)]
    [InlineData("HTTP/1.1 404 Not Found", 404)]
    [InlineData("HTTP/1.1 200", 0)]
    [InlineData("HTTP/1.1 abc OK", 0)]
    public void A_status_line_gives_its_code_or_0(string line, int code)
    {
        Assert.Equal(code, new DownloadRequest().parseResponseCode(line));
    }
}
