/*
 * Exercises FormDataEncryption on lists of FormDataEntry in two ways: through the static
 * EncryptImmediate and DecryptImmediate calls, and through an instance that works on a
 * DownloadRequest's formData and reports by callback. With null as the third argument the static
 * calls scramble the marked entries in place; with a name such as "d" they pack them into a single
 * entry of that name. The constructor installs the framework services before it starts the
 * headless host, and Dispose ends the log capture before the host. Decode unscrambles with a null
 * key, matching the null key used to encrypt.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

public sealed class FormDataEncryptionTests : IDisposable
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Being a field initialiser, the capture is already listening when the constructor body
    /// installs the services.
    /// </summary>
    readonly LogCapture _log = new();

    public FormDataEncryptionTests()
    {
        FrameworkServices.Install();
        _host = new HeadlessHost(seed: 3);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Builds a fresh list on each call, so a test can compare a changed form with an untouched
    /// copy. The marked values hold a space, "&amp;" and "=", the characters that would break a
    /// packed query string if left unescaped.
    /// </summary>
    static List<FormDataEntry> Form() =>
    [
        new("station", "north"),
        new("a", "1 & 2", true),
        new("b", "x=y", true),
    ];

    static string Decode(string? text) => BasicEncryption.DecryptImmediateFast(text, null)!;

    [Fact]
    public void Field_by_field_each_marked_key_and_value_is_scrambled_and_reads_back()
    {
        var form = Form();

        Assert.True(FormDataEncryption.EncryptImmediate(form, null, null));

        Assert.Equal(("station", "north"), (form[0].key, form[0].value));
        Assert.Equal(("a", "1 & 2"), (Decode(form[1].key), Decode(form[1].value)));
        Assert.True(FormDataEncryption.DecryptImmediate(form, null, null));
        Assert.Equal(Form().Select(e => (e.key, e.value)), form.Select(e => (e.key, e.value)));
    }

    [Fact]
    public void Packed_the_marked_fields_become_one_field_at_the_end_and_come_back_at_the_end()
    {
        var form = Form();

        Assert.True(FormDataEncryption.EncryptImmediate(form, null, "d"));

        Assert.Equal(["station", "d"], form.Select(e => e.key));
        // The value "1 & 2" escapes to 1%20%26%202 and "x=y" to x%3Dy, so their own "&" and "="
        // cannot be taken for separators. A closing "&" follows the last pair too.
        Assert.Equal("a=1%20%26%202&b=x%3Dy&", Decode(form[1].value));

        Assert.True(FormDataEncryption.DecryptImmediate(form, null, "d"));
        Assert.Equal([("station", "north"), ("a", "1 & 2"), ("b", "x=y")], form.Select(e => (e.key, e.value)));
        // The unpacked entries are marked again, so the same form can be encrypted a second time.
        Assert.All(form.Skip(1), e => Assert.True(e.doEncrypt));
    }

    [Fact]
    public void A_packed_field_written_with_plus_for_space_reads_back_with_spaces()
    {
        // "empty" has no "=" and comes back with an empty value, and the closing "&" adds no third
        // entry.
        var form = new List<FormDataEntry> { new("d", BasicEncryption.EncryptImmediateFast("note=full+tank&empty&", null), true) };

        Assert.True(FormDataEncryption.DecryptImmediate(form, null, "d"));

        Assert.Equal([("note", "full tank"), ("empty", "")], form.Select(e => (e.key, e.value)));
    }

    [Fact]
    public void A_field_that_does_not_decode_is_left_as_it_was()
    {
        var form = new List<FormDataEntry> { new("d", "not ours", true) };

        Assert.False(FormDataEncryption.DecryptImmediate(form, null, "d"));
        Assert.Equal(("d", "not ours"), (form[0].key, form[0].value));
        // With no pack name the key "d" itself has to decode as well, and this is refused too.
        Assert.False(FormDataEncryption.DecryptImmediate(form, null, null));
    }

    [Fact]
    public void With_a_bad_key_no_marked_field_stays_in_the_form_in_clear()
    {
        var form = Form();

        Assert.False(FormDataEncryption.EncryptImmediate(form, "bad", null));

        // The marked entries are removed, not left readable, so a caller that ignores the false
        // result still does not send them in clear.
        Assert.Equal(["station"], form.Select(e => e.key));
        Assert.Contains("Uh oh. Encryption failed!", _log.Errors);
    }

    [Fact]
    public void Step_by_step_short_fields_finish_at_once_and_long_ones_over_frames()
    {
        var request = new DownloadRequest();
        request.formData.AddRange(Form());
        // The 300-character value keeps the work from finishing inside the constructor, which is
        // why completed is still 0 until frames run.
        request.formData.Add(new FormDataEntry("long", new string('z', 300), true));
        int completed = 0;

        var encryption = new FormDataEncryption(request, r =>
        {
            Assert.Same(request, r);
            completed++;
        });
        Assert.Equal(0, completed);
        _host.RunFrames(40);

        Assert.Equal(1, completed);
        Assert.True(encryption._pIsComplete);
        // Form() fills indices 0 to 2, so the long entry sits at 3; entries scrambled this way
        // keep their positions.
        Assert.Equal(new string('z', 300), Decode(request.formData[3].value));
        Assert.Equal("1 & 2", Decode(request.formData[1].value));
    }

    [Fact]
    public void Step_by_step_with_nothing_marked_completes_at_once()
    {
        // Without the third argument the entry is unmarked, so the callback fires before the
        // constructor returns and no frame is needed.
        var request = new DownloadRequest();
        request.formData.Add(new FormDataEntry("a", "1"));
        int completed = 0;

        _ = new FormDataEncryption(request, _ => completed++);

        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_empty_key_fails_at_once_and_the_field_is_not_sent()
    {
        var request = new DownloadRequest();
        request.formData.Add(new FormDataEntry("plain", "1"));
        request.formData.Add(new FormDataEntry("", "secret", true));
        int completed = 0, failed = 0;

        var encryption = new FormDataEncryption(request, _ => completed++, _ => failed++);

        // The failure is reported from within the constructor, and the completion callback does
        // not fire as well.
        Assert.Equal((0, 1), (completed, failed));
        Assert.True(encryption._pHasFailed);
        Assert.Equal(["plain"], request.formData.Select(e => e.key));
        Assert.Contains("Uh oh. Encryption failed!", _log.Errors);
    }

    [Fact]
    public void A_null_value_is_logged_when_the_entry_is_made()
    {
        // A null value is reported through the log; the constructor does not throw.
        _ = new FormDataEntry("pump", null);

        Assert.Contains("FormDataEntry created with NULL value. Key [pump]", _log.Errors);
    }
}
