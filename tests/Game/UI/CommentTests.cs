/*
 * Checks when a remark bubble appears, fades and is put away, and what it does without remarks or
 * without its text. Each test first calls UseRemarks, which writes a private asset folder and
 * loads it through a new data manager, then builds a Bubble and calls Initialise, which picks the
 * text and starts the tweens. From there host frames move time on. The asset root is global, so it
 * is set per test and cleared in Dispose.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>A customer's remark bubble, timed against the tween service at 1/60 s frames, with remarks from a test asset.</summary>
public sealed class CommentTests : IDisposable
{
    readonly HeadlessHost _host = StationView.NewHost();
    readonly string _assets = Path.Combine(Path.GetTempPath(), "forecourt-tests", "comments-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        Assets.Root = null;
        // Throws if the folder does not exist, so each test has to call UseRemarks, even for an
        // empty list.
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>The shipped tables with these remarks, and a data manager that has loaded them.</summary>
    void UseRemarks(params string[] remarks)
    {
        Directory.CreateDirectory(_assets);
        // Moving the asset root moves the lookup of these tables too, so they are copied in beside
        // the test's own remarks.
        foreach (var name in new[] { GlobalDataManager.UPGRADE_DATA_NAME, GlobalDataManager.GAME_DATA_NAME })
            File.Copy(Path.Combine(DataPaths.ReadOnlyDataPath, name + Assets.FileExtension), Path.Combine(_assets, name + Assets.FileExtension));
        // The remarks go into the JSON unescaped, so they must hold no quotes or backslashes.
        var json = "{ \"_comments\": [" + string.Join(", ", remarks.Select(r => "\"" + r + "\"")) + "] }";
        File.WriteAllText(Path.Combine(_assets, GlobalDataManager.COMMENT_DATA_NAME + Assets.FileExtension), json);
        // The root has to point here before the data manager is added, or it would load the
        // shipped remarks.
        Assets.Root = _assets;
        new SceneObject("Data").AddComponent<GlobalDataManager>();
    }

    /// <summary>A bubble: a canvas group over a text whose rectangle sits 40 units up.</summary>
    static (Comment Comment, Text Text, CanvasGroup Group) Bubble(bool withText = true)
    {
        var canvas = new SceneObject("Remark canvas");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<CanvasGroup>();
        var text = new SceneObject("Remark", canvas.Transform).AddComponent<Text>();
        text.RectTransform.AnchoredPosition = new Vector2(0, 40);
        var comment = StationView.Make<Comment>("Customer", c =>
        {
            c._commentText = withText ? text : null;
            c._canvasGroup = group;
        });
        return (comment, text, group);
    }

    [Fact]
    public void A_remark_fades_in_holds_a_second_fades_out_and_is_put_away_after_1_4_seconds()
    {
        UseRemarks("Fill her up!", "Nice station.");
        var (comment, text, group) = Bubble();
        Assert.False(text.SceneObject.ActiveSelf);

        comment.Initialise();
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Contains(text.Value, new[] { "Fill her up!", "Nice station." });
        Assert.Equal(0f, group.Alpha);

        // The checks fall at 0.15, 1.15, 1.30 and 1.40 seconds: faded in, still held, part way
        // out, and gone.
        _host.RunSeconds(0.15f);
        Assert.Equal(1f, group.Alpha, 3);
        _host.RunSeconds(1f);
        Assert.Equal(1f, group.Alpha, 3);
        _host.RunSeconds(0.15f);
        Assert.InRange(group.Alpha, 0.1f, 0.9f);
        Assert.True(text.SceneObject.ActiveSelf);
        _host.RunSeconds(0.1f);
        Assert.Equal(0f, group.Alpha, 3);
        _host.Step(); // the sequence's own end, a float's breadth behind its last fade
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_remark_starts_afresh_at_its_place_and_the_old_one_ending_does_not_put_it_away()
    {
        UseRemarks("Hi!");
        var (comment, text, group) = Bubble();
        comment.Initialise();
        // At 1.3 seconds the first remark is fading out, with a tenth of a second left before it
        // would put the text away.
        _host.RunSeconds(1.3f);
        text.RectTransform.AnchoredPosition = new Vector2(15, 90);

        comment.Initialise();
        Assert.Equal(0f, group.Alpha);
        // The second start returns the text to the place it was built at, not to where it was just
        // moved.
        Assert.Equal(new Vector2(0, 40), text.RectTransform.AnchoredPosition);
        // Long past the end of the first remark, so a leftover from its sequence would have hidden
        // the text by now. The second ends on its own time, between 1.2 and 1.45 seconds.
        _host.RunSeconds(1.2f);
        Assert.True(text.SceneObject.ActiveSelf);
        _host.RunSeconds(0.25f);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_remarks_the_bubble_shows_empty_for_its_time()
    {
        UseRemarks();
        var (comment, text, _) = Bubble();

        comment.Initialise();
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("", text.Value);
        _host.RunSeconds(1.45f);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_its_text_a_comment_does_nothing()
    {
        UseRemarks("Hi!");
        var (comment, text, group) = Bubble(withText: false);

        comment.Initialise();
        _host.RunSeconds(0.5f);

        // The comment has no reference through which to hide this text, so it stays active, unlike
        // in a complete bubble. The untouched alpha and the zero count show that no fade was
        // started.
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0, Tween.PlayingCount);
    }
}
