using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The screen-space button of the demo: its label counts the clicks, and each click is reported.</summary>
internal sealed class ClickCounter : Component
{
    public Text? Label;
    int _clicks;
    Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);

    void OnClick()
    {
        _clicks++;
        string label = _clicks == 1 ? "Clicked 1 time" : $"Clicked {_clicks} times";
        if (Label is not null) Label.Value = label;
        GetComponent<AudioSource>()?.Play();
        Console.WriteLine($"demo: label \"{label}\"");
    }
}
