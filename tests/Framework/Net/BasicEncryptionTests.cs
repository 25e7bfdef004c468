/*
 * Checks a reversible text encoding that writes text with the 16 letters of a key and mixes in
 * random filler letters. The immediate calls return the result or null, while the calls on
 * Instance spread long texts over frames and deliver through a callback, so those tests run the
 * headless host. A fixed pair of text and encoding pins the format, and other tests cover round
 * trips, rejected keys and input, and a request made while the encoder is busy. A null key selects
 * the default key.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

public sealed class BasicEncryptionTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly LogCapture _log = new();

    public BasicEncryptionTests()
    {
        FrameworkServices.Install();
        _host = new HeadlessHost(seed: 7);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>The fixed vector of our format: a peer that reads it back reads our fields. It must never change.</summary>
    const string VectorText = "Pump 3: $12.50";
    /// <summary>
    /// Decoding this needs the default key alone; producing it also needs the random seed used in
    /// the test below, because the filler letters are drawn at random.
    /// </summary>
    const string VectorEncoding = "pnnjvmfhnvntfnvtffnqvdvrnvwbjnvwmjnfvjvknvdpvnvmvjnrvvjfnvtrvnvfjjnxvtvwnv";

    [Fact]
    public void The_shipped_key_decodes_the_fixed_vector_and_a_seeded_encoding_gives_it_exactly()
    {
        Assert.Equal("qmzrhkvdxjtwbnpf", BasicEncryption.keyDefault);
        Assert.Equal(VectorText, BasicEncryption.DecryptImmediateFast(VectorEncoding, null));

        // Seeding must come directly before the encoding: any other draw in between would shift
        // the filler letters and change the result.
        Rng.Seed(1234);
        Assert.Equal(VectorEncoding, BasicEncryption.EncryptImmediateFast(VectorText, null));
    }

    /// <summary>
    /// The lengths lie at 200, just above it and just above twice 200. An emoji may occupy two
    /// UTF-16 units, and both halves must survive the round trip.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "empty", "" },
        { "one character", "a" },
        { "200 characters", new string('x', 200) },
        { "201 characters", string.Concat(Enumerable.Range(0, 201).Select(i => (char)('a' + i % 26))) },
        { "401 characters", string.Concat(Enumerable.Range(0, 401).Select(i => (char)(' ' + i % 90))) },
        { "emoji", "fuel ⛽ 🚗💨 done" },
        { "replacement character and the top of the range", "\uFFFD\uFFFF\u0000" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Encoding_then_decoding_gives_the_text_back_in_key_letters_of_the_expected_length(string what, string text)
    {
        var encoded = BasicEncryption.EncryptImmediateFast(text, null);

        Assert.NotNull(encoded);
        int n = text.Length;
        // Each character gives four letters, and one filler is added per three of those, rounded
        // down. One character gives 4 + 1 = 5, two give 8 + 2 = 10, and the empty text gives 0.
        Assert.True(4 * n + 4 * n / 3 == encoded.Length, what);
        Assert.All(encoded, c => Assert.Contains(c, "qmzrhkvdxjtwbnpf"));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(encoded, null));
    }

    [Fact]
    public void Two_encodings_of_one_text_differ_only_in_the_filler_letters()
    {
        var a = BasicEncryption.EncryptImmediateFast("diesel", null)!;
        var b = BasicEncryption.EncryptImmediateFast("diesel", null)!;

        Assert.NotEqual(a, b);
        // After the reversal the filler stands at every fourth place from the third on.
        var reversedA = a.Reverse().ToArray();
        var reversedB = b.Reverse().ToArray();
        // For i = 0 and 1 the remainder is -2 and -1 in C#, so these places are compared as well;
        // the first one skipped is i = 2, then 6, 10 and so on.
        for (int i = 0; i < reversedA.Length; i++)
            if ((i - 2) % 4 != 0) Assert.Equal(reversedA[i], reversedB[i]);
    }

    /// <summary>
    /// In order: 15 letters, 17 letters, 16 with q twice, an upper-case letter, a digit, and a
    /// different key that meets all the conditions.
    /// </summary>
    [Theory]
    [InlineData("qmzrhkvdxjtwbnp", false)]
    [InlineData("qmzrhkvdxjtwbnpfa", false)]
    [InlineData("qmzrhkvdxjtwbnpq", false)]
    [InlineData("Qmzrhkvdxjtwbnpf", false)]
    [InlineData("qmzrhkvdxjtwbnp1", false)]
    [InlineData("abcdefghijklmnop", true)]
    public void A_key_is_16_different_lower_case_letters(string key, bool valid)
    {
        Assert.Equal(valid, BasicEncryption.IsEncryptionKeyValid(key));
    }

    /// <summary>
    /// The first and last inputs have length 5, which one character would give, so their letters
    /// must cause the refusal. Length 4 fits no text, and the third input adds a letter to the
    /// vector: 75 lies between 74 for 14 characters and 80 for 15.
    /// </summary>
    [Theory]
    [InlineData("letters not in the key", "aaaaa")]
    [InlineData("a length no text gives", "qmzr")]
    [InlineData("one letter missing", VectorEncoding + "q")]
    [InlineData("upper case", "QMZRH")]
    public void Text_that_is_not_an_encoding_decodes_to_null(string what, string input)
    {
        Assert.True(BasicEncryption.DecryptImmediateFast(input, null) is null, what);
    }

    [Fact]
    public void A_bad_key_gives_null_both_ways_and_the_error_never_shows_the_key()
    {
        // This key has the right length but repeats letters, while the one below is too short;
        // both are refused with null rather than an exception.
        Assert.Null(BasicEncryption.EncryptImmediateFast("x", "secretsecretsecr"));
        Assert.Null(BasicEncryption.DecryptImmediateFast("zqqqj", "aab"));

        // Without at least one logged error the check below would pass on an empty log and prove
        // nothing.
        Assert.NotEmpty(_log.Errors);
        Assert.DoesNotContain(_log.All, l => l.Contains("secret", StringComparison.Ordinal) || l.Contains("qmzrhkvdxjtwbnpf", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_key_decodes_only_its_own_encodings()
    {
        const string key = "abcdefghijklmnop";
        var encoded = BasicEncryption.EncryptImmediateFast("till 2", key)!;

        Assert.Equal("till 2", BasicEncryption.DecryptImmediateFast(encoded, key));
        // Decoding with the wrong key may give null or some other text; both satisfy this check.
        Assert.NotEqual("till 2", BasicEncryption.DecryptImmediateFast(encoded, null));
    }

    [Fact]
    public void A_long_text_is_encoded_over_several_frames_and_the_callback_runs_once()
    {
        var text = new string('w', 450);
        var results = new List<string?>();

        BasicEncryption.Instance.encrypt(text, results.Add);
        // The callback must not run inside the call for a text this long; the work is done by the
        // frames that follow.
        Assert.Empty(results);
        Assert.True(BasicEncryption.Instance._pIsBusy);

        _host.RunFrames(40);

        // Forty frames leave room beyond the end of the work, so a callback repeated in a later
        // frame would be noticed.
        var encoded = Assert.Single(results);
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(encoded, null));
        Assert.False(BasicEncryption.Instance._pIsBusy);
    }

    [Fact]
    public void A_busy_encoder_encodes_the_second_text_at_once_instead_of_handing_it_back_in_clear()
    {
        var results = new List<string?>();
        BasicEncryption.Instance.encrypt(new string('a', 500), results.Add);

        string? second = null;
        // No frame runs between this call and the checks, so the callback has to be invoked before
        // encrypt returns, even though the first job still holds the encoder.
        BasicEncryption.Instance.encrypt("card 4242", r => second = r);

        Assert.NotNull(second);
        Assert.NotEqual("card 4242", second);
        Assert.Equal("card 4242", BasicEncryption.DecryptImmediateFast(second, null));
        _host.RunFrames(40);
        // The interposed request must not disturb the first job, which still delivers exactly one
        // result.
        Assert.Single(results);
    }

    [Fact]
    public void A_long_text_decodes_over_several_frames()
    {
        // 480 characters become 1920 letters plus 640 fillers, 2560 in all, too long to be decoded
        // within the call itself.
        var text = string.Concat(Enumerable.Repeat("price ", 80));
        var encoded = BasicEncryption.EncryptImmediateFast(text, null)!;
        string? decoded = null;

        BasicEncryption.Instance.decrypt(encoded, r => decoded = r);
        Assert.Null(decoded);
        _host.RunFrames(60);

        Assert.Equal(text, decoded);
    }
}
