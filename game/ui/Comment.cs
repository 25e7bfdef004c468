using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A customer's speech remark: a random line fades in over 0.15 s, stays for a second and fades out over
/// 0.25 s, then the bubble is put away. A new remark cuts the one on screen short and starts afresh.
/// </summary>
public class Comment : Component
{
    public const string DEBUG_LOG_PREFIX = "[Comment] ";
    const float FadeInSeconds = 0.15f;
    const float HoldSeconds = 1f;
    const float FadeOutSeconds = 0.25f;

    public Text? _commentText;
    public CanvasGroup? _canvasGroup;
    /// <summary>The bubble behind the text: it fits the remark's line, up to the width it was made with.</summary>
    public RectTransform? _bubble;

    /// <summary>Canvas units of bubble either side of the line.</summary>
    const float BubblePadding = 28f;
    [NonSerialized] float _bubbleMaxWidth;

    RectTransform? _commentRect;
    Vector3 _originPosition;
    [NonSerialized] Action? _hide;
    Sequence _sequence;

    protected override void Awake()
    {
        if (_commentText is null) return;
        _commentRect = _commentText.RectTransform;
        _originPosition = _commentRect.AnchoredPosition3D;
        _commentRect.SceneObject.SetActive(false);
        if (_bubble is not null) _bubbleMaxWidth = _bubble.SizeDelta.X;
    }

    public void Initialise()
    {
        if (_commentText is null || _commentRect is null) return;
        _commentText.Value = GlobalDataManager.GetRandomComment() ?? "";
        if (_bubble is not null && _bubbleMaxWidth > 0f)
            _bubble.SizeDelta = new Vector2(Math.Min(_bubbleMaxWidth, _commentText.PreferredWidth + 2 * BubblePadding), _bubble.SizeDelta.Y);
        _commentRect.SceneObject.SetActive(true);
        // The remark on screen is cut short without its end, which would put the new one away.
        _sequence.Kill();
        if (_canvasGroup is not null)
        {
            Tween.Complete(_canvasGroup, withCallbacks: false);
            _canvasGroup.Alpha = 0f;
        }
        Tween.Complete(_commentRect.Transform, withCallbacks: false);
        _commentRect.AnchoredPosition3D = _originPosition;
        var sequence = _sequence = Tween.Sequence();
        if (_canvasGroup is not null) sequence.Append(Tween.Fade(_canvasGroup, 1f, FadeInSeconds));
        else sequence.AppendInterval(FadeInSeconds);
        sequence.AppendInterval(HoldSeconds);
        if (_canvasGroup is not null) sequence.Append(Tween.Fade(_canvasGroup, 0f, FadeOutSeconds));
        else sequence.AppendInterval(FadeOutSeconds);
        sequence.OnComplete(_hide ??= () => _commentRect?.SceneObject.SetActive(false));
    }
}
