using System.Collections;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Scrambles a text into lower-case letters and back, for form fields that a peer expects in this form.
/// This is NOT encryption: the scheme is fixed and the key ships with the game, so anyone holding a copy can
/// read the fields. It only keeps values from being read at a glance.
/// </summary>
/// <remarks>
/// Each character, read from the end, becomes four hexadecimal digits of its code plus its position plus
/// <see cref="ADDEND"/> (modulo 65536); a random filler digit follows the first two digits and then every
/// further three; the whole is reversed; each digit is replaced by the key letter at its place in
/// <see cref="bases"/>. A text of n characters gives 4n + floor(4n / 3) letters. The alphabet, the addend and
/// the key (the data asset "FormEncryption") are part of the format that peers read: never change them.
/// Texts longer than <see cref="CHARACTER_THRESHOLD"/> may be done over several frames on the one instance.
/// </remarks>
public sealed class BasicEncryption : Component
{
    public const string LOG_TAG = "[BasicEncryption] ";

    /// <summary>The digit alphabet: position i stands for letter i of the key.</summary>
    public static readonly string bases = "7C2F9A04E1B6D385";

    /// <summary>Added to every character code before it is written, taken off when read.</summary>
    public const int ADDEND = 731;

    public static int CHARACTER_THRESHOLD = 200;

    const string HEX = "0123456789ABCDEF";

    static BasicEncryption? instance;
    static string? _keyOverride;

    bool _isBusy;

    public delegate void ReturnFunction(string? result);

    public ReturnFunction? returnOnEncryptionComplete;
    public ReturnFunction? returnOnDecryptionComplete;

    /// <summary>
    /// The key used when none is given: the one set here, or else the key of the data asset "FormEncryption".
    /// Null (with an error that does not show the key) when neither gives a valid key.
    /// </summary>
    public static string? keyDefault
    {
        get
        {
            if (_keyOverride is not null) return _keyOverride;
            var key = Assets.Load<FormEncryptionSettings>(FormEncryptionSettings.ASSET_NAME)?._pKey;
            if (IsEncryptionKeyValid(key)) return key;
            Log.Error(LOG_TAG + "The data asset \"" + FormEncryptionSettings.ASSET_NAME + "\" holds no valid key (16 different letters a to z).");
            return null;
        }
        set => _keyOverride = value;
    }

    /// <summary>The one instance, made on first use on a scene object that survives scene changes.</summary>
    public static BasicEncryption Instance
    {
        get
        {
            if (Alive(instance)) return instance!;
            var obj = new SceneObject("BasicEncryption");
            SceneManager.DontDestroyOnLoad(obj);
            instance = obj.AddComponent<BasicEncryption>();
            return instance;
        }
    }

    public bool _pIsBusy => _isBusy;

    internal static void ResetStatics()
    {
        instance = null;
        _keyOverride = null;
        CHARACTER_THRESHOLD = 200;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True when the key has 16 characters, each from "a" to "z", all different.</summary>
    public static bool IsEncryptionKeyValid(string? key)
    {
        if (key is null || key.Length != 16) return false;
        int seen = 0;
        foreach (char c in key)
        {
            if (c is < 'a' or > 'z') return false;
            int bit = 1 << (c - 'a');
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    /// <summary>The scrambled text, or null when the input is null or the key is not valid.</summary>
    public static string? EncryptImmediateFast(string? input, string? keyOverride) => RunAtOnce(input, keyOverride, encode: true);

    /// <summary>The text back, or null when the input was not made with this key, alphabet and addend.</summary>
    public static string? DecryptImmediateFast(string? input, string? keyOverride) => RunAtOnce(input, keyOverride, encode: false);

    public string? encryptImmediate(string? input) => EncryptImmediateFast(input, null);

    /// <summary>
    /// Scrambles over several frames and hands the result to the callback. While another operation runs, the
    /// text is scrambled at once instead: a caller must never get its clear text back as if it were done.
    /// </summary>
    public void encrypt(string? input, ReturnFunction returnOnEncryptionComplete)
    {
        if (_isBusy)
        {
            Log.Warning(LOG_TAG + "Can not encrypt because busy! Encrypting at once instead.");
            returnOnEncryptionComplete(EncryptImmediateFast(input, null));
            return;
        }
        this.returnOnEncryptionComplete = Finishing(returnOnEncryptionComplete);
        Begin(encode: true, input, returnOnEncryptionComplete);
    }

    public void decrypt(string? input, ReturnFunction returnOnDecryptionComplete)
    {
        if (_isBusy)
        {
            Log.Warning(LOG_TAG + "Can not decrypt because busy! Decrypting at once instead.");
            returnOnDecryptionComplete(DecryptImmediateFast(input, null));
            return;
        }
        this.returnOnDecryptionComplete = Finishing(returnOnDecryptionComplete);
        Begin(encode: false, input, returnOnDecryptionComplete);
    }

    void Begin(bool encode, string? input, ReturnFunction callback)
    {
        _isBusy = true;
        if (StartCoroutine(RunHere(input, encode)) is not null) return;
        // An inactive instance runs no routines; the caller still gets an answer.
        _isBusy = false;
        callback(null);
    }

    ReturnFunction Finishing(ReturnFunction callback) => result =>
    {
        _isBusy = false;
        callback(result);
    };

    IEnumerator RunHere(string? input, bool encode)
    {
        var result = new Result();
        yield return Steps(input, null, encode, pause: true, result);
        Deliver(this, encode, result.Text);
    }

    /// <summary>The multi-frame encoding with the default key; the result goes to the instance's <see cref="returnOnEncryptionComplete"/>.</summary>
    public static IEnumerator Encrypt(string? input)
    {
        var result = new Result();
        yield return Steps(input, null, encode: true, pause: true, result);
        Deliver(instance, encode: true, result.Text);
    }

    public static IEnumerator Decrypt(string? input)
    {
        var result = new Result();
        yield return Steps(input, null, encode: false, pause: true, result);
        Deliver(instance, encode: false, result.Text);
    }

    /// <summary>The callback is taken before it is called, so it runs once however the routines are started.</summary>
    static void Deliver(BasicEncryption? to, bool encode, string? text)
    {
        if (!Alive(to)) return;
        ReturnFunction? callback;
        if (encode)
        {
            callback = to!.returnOnEncryptionComplete;
            to.returnOnEncryptionComplete = null;
        }
        else
        {
            callback = to!.returnOnDecryptionComplete;
            to.returnOnDecryptionComplete = null;
        }
        callback?.Invoke(text);
    }

    /// <summary>The four hexadecimal digits for the character at <paramref name="idx"/> counted from the end of the text.</summary>
    public static string GetEncryptedHexString(string input, int idx)
    {
        var digits = new char[4];
        WriteHex(digits, 0, input[input.Length - 1 - idx] + idx + ADDEND);
        return new string(digits);
    }

    /// <summary>The character that the group of four digits starting at <paramref name="idx"/> stands for.</summary>
    public static string GetDecryptedHexString(string input, int idx) => ((char)ReadGroup(input.AsSpan(), idx, idx / 4)).ToString();

    /// <summary>The text that a buffer of filler-free digits stands for (groups in order, the text backwards).</summary>
    public static string GetDecryptedHexString2(char[] buffer, int charCount, int idx)
    {
        int groups = (charCount - idx) / 4;
        var text = new char[groups];
        for (int p = 0; p < groups; p++) text[groups - 1 - p] = (char)ReadGroup(buffer, idx + p * 4, p);
        return new string(text);
    }

    sealed class Result
    {
        public string? Text;
    }

    static string? RunAtOnce(string? input, string? keyOverride, bool encode)
    {
        var result = new Result();
        var steps = Steps(input, keyOverride, encode, pause: false, result);
        while (steps.MoveNext()) { }
        return result.Text;
    }

    /// <summary>
    /// Both directions as one routine: with <paramref name="pause"/> it waits a frame after every
    /// <see cref="CHARACTER_THRESHOLD"/>th position of each step. The text, or null, ends up in the result.
    /// </summary>
    static IEnumerator Steps(string? input, string? keyOverride, bool encode, bool pause, Result result)
    {
        var key = keyOverride ?? keyDefault;
        if (input is null || !IsEncryptionKeyValid(key))
        {
            if (input is not null) Log.Error(LOG_TAG + "The key is not valid (16 different letters a to z).");
            yield break;
        }
        int every = Math.Max(1, CHARACTER_THRESHOLD);
        var steps = encode ? EncodeSteps(input, key!, pause, every, result) : DecodeSteps(input, key!, pause, every, result);
        while (steps.MoveNext()) yield return null;
    }

    static IEnumerator EncodeSteps(string input, string key, bool pause, int every, Result result)
    {
        int n = input.Length;
        var digits = new char[4 * n];
        for (int idx = 0; idx < n; idx++)
        {
            WriteHex(digits, idx * 4, input[n - 1 - idx] + idx + ADDEND);
            if (pause && idx % every == 0) yield return null;
        }

        var mixed = new char[digits.Length + digits.Length / 3];
        for (int k = 0, j = 0; k < digits.Length; k++)
        {
            mixed[j++] = digits[k];
            if (IsFollowedByFiller(k, digits.Length)) mixed[j++] = HEX[Rng.Range(0, 16)];
            if (pause && k % every == 0) yield return null;
        }

        var reversed = Reverse(mixed);
        if (pause) yield return null;

        for (int i = 0; i < reversed.Length; i++)
        {
            reversed[i] = key[bases.IndexOf(reversed[i])];
            if (pause && i % every == 0) yield return null;
        }
        result.Text = new string(reversed);
    }

    static IEnumerator DecodeSteps(string input, string key, bool pause, int every, Result result)
    {
        var hex = new char[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            int at = key.IndexOf(input[i]);
            if (at < 0) yield break; // not a letter of this key: not our text
            hex[i] = bases[at];
            if (pause && i % every == 0) yield return null;
        }

        var reversed = Reverse(hex);
        if (pause) yield return null;

        int digitCount = DigitCountFor(reversed.Length);
        if (digitCount < 0) yield break; // no text gives this length
        var digits = new char[digitCount];
        for (int k = 0, j = 0; k < digitCount; k++)
        {
            digits[k] = reversed[j++];
            if (IsFollowedByFiller(k, digitCount)) j++;
            if (pause && k % every == 0) yield return null;
        }

        int groups = digitCount / 4;
        var text = new char[groups];
        for (int p = 0; p < groups; p++)
        {
            text[groups - 1 - p] = (char)ReadGroup(digits, p * 4, p);
            if (pause && p % every == 0) yield return null;
        }
        result.Text = new string(text);
    }

    /// <summary>A filler follows digit 1 and every third digit after it, never the last digit.</summary>
    static bool IsFollowedByFiller(int k, int digitCount) => k % 3 == 1 && k < digitCount - 1;

    /// <summary>The number of digits in an encoding of <paramref name="length"/> letters, or -1 when none has that length.</summary>
    static int DigitCountFor(int length)
    {
        for (int digits = length * 3 / 4 / 4 * 4; digits <= length; digits += 4)
            if (digits + digits / 3 == length) return digits;
        return -1;
    }

    static char[] Reverse(char[] chars)
    {
        var copy = (char[])chars.Clone();
        Array.Reverse(copy);
        return copy;
    }

    static void WriteHex(char[] into, int at, int value)
    {
        value &= 0xFFFF;
        into[at] = HEX[(value >> 12) & 0xF];
        into[at + 1] = HEX[(value >> 8) & 0xF];
        into[at + 2] = HEX[(value >> 4) & 0xF];
        into[at + 3] = HEX[value & 0xF];
    }

    static int ReadGroup(ReadOnlySpan<char> digits, int at, int position)
    {
        int value = 0;
        for (int i = 0; i < 4; i++) value = value << 4 | HEX.IndexOf(digits[at + i]);
        return (value - position - ADDEND) & 0xFFFF;
    }
}
