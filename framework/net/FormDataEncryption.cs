using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Scrambles the marked fields of a form with <see cref="BasicEncryption"/>, field by field or packed into one
/// field, and reverses that. A field that cannot be scrambled is taken out of the form, so it is never sent
/// in clear as if it had been.
/// </summary>
public sealed class FormDataEncryption
{
    public const string LOG_TAG = "[FormDataEncryption] ";
    public const string ENCRYPTION_FAILED = "Uh oh. Encryption failed!";

    static readonly KeyValueTextReader _queryStringParser = new('&', '=', "");

    public readonly DownloadRequest request;
    readonly Action<DownloadRequest>? _onComplete;
    readonly Action<DownloadRequest>? _onFailed;
    int _changeIndex;
    bool _hasEnded;

    /// <summary>
    /// Starts scrambling the request's marked fields in list order: the key, then the value. Texts up to
    /// <see cref="BasicEncryption.CHARACTER_THRESHOLD"/> characters are done at once, longer ones over frames.
    /// <paramref name="onComplete"/> runs once all are done (at once when none is marked); when one fails, the
    /// error is logged, the marked fields not yet done leave the form and <paramref name="onFailed"/> runs instead.
    /// </summary>
    public FormDataEncryption(DownloadRequest request, Action<DownloadRequest>? onComplete, Action<DownloadRequest>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        this.request = request;
        _onComplete = onComplete;
        _onFailed = onFailed;
        Continue();
    }

    public bool _pIsComplete { get; private set; }
    public bool _pHasFailed { get; private set; }

    void Continue()
    {
        var form = request.formData;
        while (!_hasEnded && _changeIndex < form.Count)
        {
            var entry = form[_changeIndex];
            if (entry is null || !entry.doEncrypt)
            {
                _changeIndex++;
                continue;
            }
            if (string.IsNullOrEmpty(entry.key))
            {
                Fail();
                return;
            }
            // Each text finishes now or in a later frame; the walk goes on from its callback either way.
            bool waiting = true, resumeHere = false;
            Scramble(entry.key, encodedKey =>
            {
                if (string.IsNullOrEmpty(encodedKey))
                {
                    Fail();
                    return;
                }
                Scramble(entry.value ?? "", encodedValue =>
                {
                    if (encodedValue is null)
                    {
                        Fail();
                        return;
                    }
                    entry.key = encodedKey;
                    entry.value = encodedValue;
                    _changeIndex++;
                    if (waiting) resumeHere = true;
                    else Continue();
                });
            });
            waiting = false;
            if (!resumeHere) return;
        }
        if (_hasEnded) return;
        _hasEnded = true;
        _pIsComplete = true;
        _onComplete?.Invoke(request);
    }

    static void Scramble(string text, BasicEncryption.ReturnFunction then)
    {
        if (text.Length <= BasicEncryption.CHARACTER_THRESHOLD) then(BasicEncryption.EncryptImmediateFast(text, null));
        else BasicEncryption.Instance.encrypt(text, then);
    }

    void Fail()
    {
        if (_hasEnded) return;
        _hasEnded = true;
        _pHasFailed = true;
        Log.Error(ENCRYPTION_FAILED);
        RemoveMarkedFrom(request.formData, _changeIndex);
        _onFailed?.Invoke(request);
    }

    static void RemoveMarkedFrom(List<FormDataEntry> form, int start)
    {
        for (int i = form.Count - 1; i >= start; i--)
            if (form[i] is { doEncrypt: true }) form.RemoveAt(i);
    }

    /// <summary>
    /// Scrambles every marked field at once: each key and value on its own, or, with
    /// <paramref name="singleEncryptedEntryKey"/>, all marked fields packed as "key=value&amp;" (values escaped)
    /// into one new marked field at the end. False when a field could not be scrambled; it is then taken out.
    /// </summary>
    public static bool EncryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride, string? singleEncryptedEntryKey)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            bool allDone = true;
            for (int i = formData.Count - 1; i >= 0; i--)
            {
                var entry = formData[i];
                if (entry is not { doEncrypt: true }) continue;
                var key = BasicEncryption.EncryptImmediateFast(entry.key, encryptionKeyOverride);
                var value = BasicEncryption.EncryptImmediateFast(entry.value ?? "", encryptionKeyOverride);
                if (string.IsNullOrEmpty(key) || value is null)
                {
                    formData.RemoveAt(i);
                    allDone = false;
                    continue;
                }
                entry.key = key;
                entry.value = value;
            }
            if (!allDone) Log.Error(ENCRYPTION_FAILED);
            return allDone;
        }

        var packed = new System.Text.StringBuilder();
        for (int i = 0; i < formData.Count; i++)
        {
            var entry = formData[i];
            if (entry is not { doEncrypt: true }) continue;
            packed.Append(entry.key).Append('=').Append(Uri.EscapeDataString(entry.value ?? "")).Append('&');
            formData.RemoveAt(i--);
        }
        if (packed.Length == 0) return true;
        var encoded = BasicEncryption.EncryptImmediateFast(packed.ToString(), encryptionKeyOverride);
        if (encoded is null)
        {
            Log.Error(ENCRYPTION_FAILED);
            return false;
        }
        formData.Add(new FormDataEntry(singleEncryptedEntryKey, encoded, true));
        return true;
    }

    /// <summary>
    /// Reverses <see cref="EncryptImmediate"/>. A field that does not read back (another key, damaged text)
    /// stays as it was, and the result is false.
    /// </summary>
    public static bool DecryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride, string? singleEncryptedEntryKey)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            bool allDone = true;
            foreach (var entry in formData)
            {
                if (entry is not { doEncrypt: true }) continue;
                var key = BasicEncryption.DecryptImmediateFast(entry.key, encryptionKeyOverride);
                var value = BasicEncryption.DecryptImmediateFast(entry.value ?? "", encryptionKeyOverride);
                if (key is null || value is null)
                {
                    allDone = false;
                    continue;
                }
                entry.key = key;
                entry.value = value;
            }
            if (!allDone) Log.Warning(LOG_TAG + "A form field could not be decrypted; it was left as it was.");
            return allDone;
        }

        int at = formData.FindIndex(e => e is not null && e.key == singleEncryptedEntryKey);
        if (at < 0) return true;
        var text = BasicEncryption.DecryptImmediateFast(formData[at].value ?? "", encryptionKeyOverride);
        if (text is null)
        {
            Log.Warning(LOG_TAG + "The packed form field [" + singleEncryptedEntryKey + "] could not be decrypted; it was left as it was.");
            return false;
        }
        formData.RemoveAt(at);
        foreach (var (key, value) in _queryStringParser.Read(text))
            formData.Add(new FormDataEntry(key, UnescapeFormValue(value), true));
        return true;
    }

    /// <summary>Form values may come with "+" for a space, as browsers write them.</summary>
    static string UnescapeFormValue(string value) => Uri.UnescapeDataString(value.Replace('+', ' '));
}
