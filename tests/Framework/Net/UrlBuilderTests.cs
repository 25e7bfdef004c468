/*
 * Pins how UrlBuilder joins scheme, authority, path and query, in that order, and how it tracks
 * the last part written in _pLastPart. That part decides which append may follow and whether a
 * query opens with "?" or "&". A call that is refused throws and leaves both the text and
 * _pLastPart as they were.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

public sealed class UrlBuilderTests
{
    [Fact]
    public void Parts_appended_in_order_make_the_whole_URL()
    {
        var url = new UrlBuilder().AppendScheme("x").AppendAuthority("h", "u", 8080).AppendPath("p").AppendQuery("a", "b", false);

        Assert.Equal("x://u@h:8080/p?a=b", url.ToString());
        Assert.Equal(UrlBuilder.EPart.QUERY, url._pLastPart);
    }

    [Fact]
    public void A_set_URL_with_a_query_takes_further_queries_after_an_ampersand()
    {
        var url = new UrlBuilder("https://h/p?a=1").AppendQuery("b", "2", false);

        Assert.Equal("https://h/p?a=1&b=2", url.ToString());
    }

    [Fact]
    public void Escaping_is_done_only_when_asked_and_paths_go_through_as_given()
    {
        // A null user and a port of -1 are left out. The path already has its slash, so none is
        // added, and neither its %20 nor its bare space is altered.
        var url = new UrlBuilder().AppendScheme("https").AppendAuthority("h", null, -1).AppendPath("/a%20b/c d")
            .AppendQuery("k y", "1&2=3", true).AppendQuery("raw", "a b", false);

        Assert.Equal("https://h/a%20b/c d?k%20y=1%262%3D3&raw=a b", url.ToString());
    }

    [Theory]
    [InlineData("https://h/p?x", UrlBuilder.EPart.QUERY)]
    [InlineData("https://h/p", UrlBuilder.EPart.PATH)]
    [InlineData("https://h", UrlBuilder.EPart.AUTH)]
    [InlineData("mailto:a", UrlBuilder.EPart.SCHEME)]
    [InlineData("plain", UrlBuilder.EPart.NULL)]
    public void The_last_part_of_a_URL_is_read_from_its_query_mark_and_last_slash(string url, UrlBuilder.EPart part)
    {
        Assert.Equal(part, UrlBuilder.GetLastPart(url));
    }

    /// <summary>
    /// The slash is at index 0 in "/abs" and at index 1 in "a/b"; in neither does it follow a
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("/abs")]
    [InlineData("a/b")]
    public void A_slash_at_the_start_is_a_misplaced_one_and_SetUrl_then_changes_nothing(string url)
    {
        var builder = new UrlBuilder("https://h/p");

        var e = Assert.Throws<ArgumentException>(() => builder.SetUrl(url));

        Assert.StartsWith("Invalid slash placement: ", e.Message, StringComparison.Ordinal);
        Assert.Equal("https://h/p", builder.ToString());
        Assert.Equal(UrlBuilder.EPart.PATH, builder._pLastPart);
    }

    [Fact]
    public void A_part_in_the_wrong_order_is_refused_and_nothing_is_appended()
    {
        var builder = new UrlBuilder().AppendScheme("https");

        // After SCHEME an authority is expected, so a query and a second scheme are both refused.
        var e = Assert.Throws<InvalidOperationException>(() => builder.AppendQuery("a", "b", false));
        Assert.Equal("Invalid call. _lastPart = SCHEME", e.Message);
        Assert.Throws<InvalidOperationException>(() => builder.AppendScheme("ftp"));
        // The text ends at the colon because "//" is written together with the authority.
        Assert.Equal("https:", builder.ToString());
    }
}
