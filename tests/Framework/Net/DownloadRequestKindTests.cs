/*
 * Checks what HTTP request a download turns into by sending it to a scripted local server and
 * reading back what arrived. Each test scripts a path, builds a request with Make, runs it with
 * Fetch, then looks at the server's record, a listener count or the log.
 */
using Forecourt.Tests;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

[Trait("Category", "Slow")]
public sealed class DownloadRequestKindTests : DownloadFixture
{
    [Fact]
    public void Form_fields_make_a_form_POST_and_the_body_is_then_ignored()
    {
        Server.Route("/form", TestServer.Text("ok"));
        var request = Make<DownloadRequest_RemoteOnly>("/form", r =>
        {
            r.formData.Add(new FormDataEntry("pump", "3"));
            // The space and the ampersand need escaping: form encoding turns "a b&c" into a+b%26c,
            // so the ampersand can't start a third field.
            r.formData.Add(new FormDataEntry("note", "a b&c"));
            r._postData = "{\"ignored\":true}";
            r.formHeaders["X-Station"] = "north";
        });

        Fetch(request);

        var sent = Assert.Single(Server.Requests);
        Assert.Equal(("POST", "application/x-www-form-urlencoded", "pump=3&note=a+b%26c"), (sent.Method, sent.ContentType, sent.Body));
    }

    [Fact]
    public void A_body_without_fields_is_posted_as_JSON_and_neither_makes_a_GET()
    {
        Server.Route("/json", TestServer.Text("ok"));
        Fetch(Make<DownloadRequest_RemoteOnly>("/json", r => r._postData = "{\"a\":1}"));
        Fetch(Make<DownloadRequest_RemoteOnly>("/json"));

        // The server records requests in order of arrival, so index 0 is the JSON POST and index 1
        // the bare GET.
        var sent = Server.Requests.ToArray();
        Assert.Equal(("POST", "application/json", "{\"a\":1}"), (sent[0].Method, sent[0].ContentType, sent[0].Body));
        Assert.Equal(("GET", ""), (sent[1].Method, sent[1].Body));
    }

    [Fact]
    public void The_result_event_runs_once_per_send_and_can_be_unsubscribed()
    {
        Server.Route("/a", TestServer.Text("a"));
        var request = Make<DownloadRequest_RemoteOnly>("/a");
        int heard = 0;
        void OnResult() => heard++;
        IWebRequest asWebRequest = request;
        asWebRequest._pOnResult += OnResult;

        Fetch(request);
        Assert.Equal(1, heard);

        // A handler still attached during the second send would raise the count to 2.
        asWebRequest._pOnResult -= OnResult;
        request.ClearDownload();
        Fetch(request);
        Assert.Equal(1, heard);
    }

    [DebugLinesFact]
    public void Debug_lines_never_show_user_info_or_query_values()
    {
        Server.Route("/p", TestServer.Text("a"));
        var request = Make<DownloadRequest_RemoteOnly>(Server.BaseUrl.Replace("http://", "http://me:pw@") + "/p?token=abc");

        Fetch(request);

        // Finding the masked line first proves that something was logged, so the absence check
        // below can't pass on an empty log.
        Assert.Contains(Logs.All, l => l.StartsWith("DownloadRequest: Request sent [", StringComparison.Ordinal) && l.Contains("token=***", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.All, l => l.Contains("abc", StringComparison.Ordinal) || l.Contains("pw@", StringComparison.Ordinal));
    }
}
