/*
 * Tests two stores for log lines: LogBuffer, which packs entries into a fixed length and drops the
 * oldest to make room, and LogData, which keeps a limited number of lines and tells listeners as
 * they come and go. The buffer tests read everything back through Entries and compare it with what
 * was written. The list tests record the added and removed events, because their order is part of
 * what listeners rely on.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class LogBufferTests
{
    /// <summary>
    /// Tags each text with its level and puts all three callbacks' output in one list, so a
    /// comparison checks level, text and the order across levels at once.
    /// </summary>
    static List<string> Entries(LogBuffer buffer)
    {
        var entries = new List<string>();
        buffer.ForEachEntry(m => entries.Add("M " + m), w => entries.Add("W " + w), e => entries.Add("E " + e));
        return entries;
    }

    [Fact]
    public void A_second_message_that_does_not_fit_drops_the_first_and_counts_the_drop()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        string twenty = new('a', 20);

        buffer.Log(twenty);
        Assert.Equal(["M " + twenty], Entries(buffer));
        // Twenty characters use 23, so the entry costs 3 beyond its text. A second one would bring
        // the total to 46, which the test size cannot hold, so the first has to go.
        Assert.Equal(23, buffer._pUsedLength);
        buffer.LogWarning(new string('b', 20));

        Assert.Equal(["W " + new string('b', 20)], Entries(buffer));
        Assert.Equal(1, buffer._pDropCount);
    }

    [Fact]
    public void A_message_longer_than_the_buffer_can_hold_is_refused_with_an_error()
    {
        using var log = new LogCapture();
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        buffer.Log("kept");

        // The error about the length goes to the engine log, where LogCapture catches it. The
        // refusal must come before any room is made, or "kept" would be dropped for a message that
        // is never stored.
        buffer.LogError(new string('x', 29));

        Assert.Equal(["[LogBuffer] message too long"], log.Errors);
        Assert.Equal(["M kept"], Entries(buffer));
    }

    [Fact]
    public void Mixed_entries_that_wrap_round_the_end_read_back_whole_in_order()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        var written = new List<string>();
        // The fixed seed repeats the same lengths on each run, so a failure can be reproduced. The
        // upper bound is exclusive: lengths run from 0 to 11, and empty texts are covered too.
        var rng = new Random(7);
        // Lengths that make entries start and end at every offset, so texts and lengths wrap in both pieces.
        for (int i = 0; i < 60; i++)
        {
            string text = new((char)('a' + i % 26), rng.Next(0, 12));
            switch (i % 3)
            {
                case 0: buffer.Log(text); written.Add("M " + text); break;
                case 1: buffer.LogWarning(text); written.Add("W " + text); break;
                default: buffer.LogError(text); written.Add("E " + text); break;
            }
            var read = Entries(buffer);
            // How many entries survive depends on their lengths, so the test asks that the
            // survivors be the newest ones, unbroken, and that the drop count explain all the
            // others.
            Assert.Equal(written.TakeLast(read.Count), read);
            Assert.Equal(written.Count - read.Count, buffer._pDropCount);
            // Strictly less: the used length may never reach the full length of the buffer.
            Assert.True(buffer._pUsedLength < buffer._pBufferLength);
        }
    }

    [Fact]
    public void Time_stamps_go_before_each_message_and_a_dump_writes_each_by_its_level_then_clears()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K, true);
        host.RunFrames(3);
        buffer.Log("pump on");
        buffer.LogWarning("queue long");

        var entries = Entries(buffer);
        // The pattern fixes the shape of the stamp but not its value, so the test does not depend
        // on the clock.
        Assert.Matches(@"^M @[0-9.]+: pump on$", entries[0]);

        // The prefix comes before the stamp. Each entry goes out at its own level, so one lands in
        // Info and one in Warnings, and isClearLog leaves the buffer empty.
        buffer.DumpToEngineLog("dev: ", isClearLog: true);
        Assert.Matches(@"^dev: @[0-9.]+: pump on$", Assert.Single(log.Messages(LogLevel.Info)));
        Assert.Matches(@"^dev: @[0-9.]+: queue long$", Assert.Single(log.Warnings));
        Assert.Empty(Entries(buffer));
        Assert.Equal(0, buffer._pUsedLength);
    }
}

public sealed class LogDataTests
{
    [Fact]
    public void A_full_list_lets_its_oldest_line_go_before_it_tells_of_the_new_one()
    {
        var data = new LogData(3, 10);
        var events = new List<string>();
        data._pOnLineRemoved += l => events.Add("removed " + l._pFullMessage);
        data._pOnLineAdded += l => events.Add("added " + l._pFullMessage);

        foreach (var m in new[] { "one", "two", "three", "four" }) data.OnLog(m, "", LogType.Log);

        // With room for three lines, the fourth pushes out "one". Its removal is told before
        // "four" is announced, so a listener that mirrors the list never has to hold more than
        // three.
        Assert.Equal(["added one", "added two", "added three", "removed one", "added four"], events);
        Assert.Equal(["two", "three", "four"], data.Select(l => l._pFullMessage));
        Assert.Equal("four", data._pLastLine!._pFullMessage);
    }

    /// <summary>
    /// The part message is as long as the shorter of the message and the limit: 25 with a limit of
    /// 10 gives 10, 4 gives 4, and a limit of 0 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 10)]
    [InlineData(4, 10, 4)]
    [InlineData(10, 0, 0)]
    public void The_part_message_is_the_start_of_the_message_and_the_full_message_stays_whole(int length, int partLength, int expected)
    {
        var data = new LogData(2, partLength);
        string message = new string('m', length);

        data.OnLog(message, "trace", LogType.Warning);

        var line = Assert.Single(data);
        Assert.Equal(message, line._pFullMessage);
        Assert.Equal(expected, line._pPartMessage.Length);
        Assert.Equal(LogType.Warning, line._pLogType);
        Assert.Equal("trace", line._pStackTrace);
    }

    [Fact]
    public void A_pool_of_no_lines_still_keeps_the_newest_and_the_filter_and_pause_hold_lines_back()
    {
        var data = new LogData(0, 10);
        // A capacity of 0 is raised to 1, so there is still a place for the newest line.
        Assert.Equal(1, data._pCapacity);

        data._pLineFilter = (_, _, type) => type != LogType.Log;
        data.OnLog("chatter", "", LogType.Log);
        data.OnLog("warned", "", LogType.Warning);
        data._pIsLoggingPaused = true;
        // An error would pass the filter, so the pause alone keeps this line out.
        data.OnLog("while paused", "", LogType.Error);

        Assert.Equal(["warned"], data.Select(l => l._pFullMessage));
    }

    [Fact]
    public void A_listener_that_logs_while_a_line_is_added_is_not_fed_back_into_the_list()
    {
        var data = new LogData(5, 10);
        int added = 0;
        data._pOnLineAdded += _ =>
        {
            added++;
            // Logs from inside the event. If this line were accepted it would raise the event
            // again, and so on without end until the stack overflowed.
            data.OnLog("echo", "", LogType.Log);
        };

        data.OnLog("first", "", LogType.Log);

        Assert.Equal(1, added);
        Assert.Equal(["first"], data.Select(l => l._pFullMessage));
    }

    [Fact]
    public void Reset_tells_of_every_line_oldest_first_and_empties_the_list()
    {
        var data = new LogData(4, 10);
        foreach (var m in new[] { "a", "b", "c" }) data.OnLog(m, "", LogType.Log);
        var removed = new List<string>();
        // Attached after the three lines went in. Four places for three lines mean nothing was
        // dropped before, so the events recorded come from Reset alone.
        data._pOnLineRemoved += l => removed.Add(l._pFullMessage);

        data.Reset();

        Assert.Equal(["a", "b", "c"], removed);
        Assert.Empty(data);
        Assert.Null(data._pLastLine);
    }
}
