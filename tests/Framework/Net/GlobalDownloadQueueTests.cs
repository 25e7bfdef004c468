/*
 * Checks the shared download queue against a real local server: how many downloads run at once,
 * what happens before initialisation and what a second queue object does. The tests advance frames
 * with RunUntil or Host.Step and read the requests' states in between. They use the instance in
 * _pInstance, except where they build a queue of their own.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

[Trait("Category", "Slow")]
public sealed class GlobalDownloadQueueTests : DownloadFixture
{
    [Fact]
    public void With_the_default_limit_downloads_are_sent_one_after_another()
    {
        Server.Route("/slow", TestServer.SilentFor(TimeSpan.FromMilliseconds(300), TestServer.Text("ok")));
        var queue = GlobalDownloadQueue._pInstance!;
        var requests = Enumerable.Range(0, 3).Select(_ => Make<DownloadRequest_RemoteOnly>("/slow")).ToArray();
        int ended = 0;
        queue._pOnDownloadEnded += _ => ended++;
        // A result of zero or more means the queue took the request; a refusal gives -1.
        foreach (var r in requests) Assert.True(queue.Download(r) >= 0);

        Assert.True(RunUntil(() => requests[0]._pCurrentStatus == DownloadStatus.DOWNLOADING));
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, requests[1]._pCurrentStatus);
        Assert.True(RunUntil(() => requests[1]._pCurrentStatus == DownloadStatus.DOWNLOADING));
        // The second download has just started, so the first must already be over and the third
        // still waiting.
        Assert.Equal(DownloadStatus.SUCCEEDED, requests[0]._pCurrentStatus);
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, requests[2]._pCurrentStatus);

        Assert.True(RunUntil(() => ended == 3));
        Assert.All(requests, r => Assert.Equal(DownloadStatus.SUCCEEDED, r._pCurrentStatus));
        Assert.True(queue.IsAllDownloadsEnded(null));
    }

    [Fact]
    public void A_queue_not_yet_initialised_sends_nothing_and_says_so()
    {
        var obj = new SceneObject("Queue");
        // The object is inactive while the flag is changed, so the queue's creation hook meets the
        // new setting on activation.
        obj.SetActive(false);
        var queue = obj.AddComponent<GlobalDownloadQueue>();
        queue._isAutoInitialise = false;
        obj.SetActive(true);

        Assert.Equal(-1, queue.Download(Make("/never")));
        Assert.True(queue.IsAllDownloadsEnded(null));
    }

    [Fact]
    public void A_second_queue_hands_over_its_limit_and_goes()
    {
        var first = GlobalDownloadQueue._pInstance!;
        var secondObject = new SceneObject("Second");
        secondObject.SetActive(false);
        secondObject.AddComponent<GlobalDownloadQueue>()._maxConcurrentDownloads = 4;

        secondObject.SetActive(true);
        Host.Step();

        Assert.False(EngineObject.Alive(secondObject));
        Assert.Same(first, GlobalDownloadQueue._pInstance);
        Assert.Equal(4, first._maxConcurrentDownloads);
        // The limit handed over reaches the first queue's field, while the inner queue it already
        // built keeps running with 1.
        Assert.Equal(1, first._pQueue!._pMaxConcurrent);
    }
}
